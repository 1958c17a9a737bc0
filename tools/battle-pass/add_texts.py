#!/usr/bin/env python3
"""Adds the English texts of the battle pass, the daily missions and the incentive rewards to the packed
configuration's localization (content/Resources/Core/config.json), each key once, after the last English entry.

    python3 tools/battle-pass/add_texts.py
"""
import json,sys
texts = {
 "battlePass": "Battle Pass", "season": "Season", "seasonFormat": "Season {0}", "max": "MAX", "bought": "Bought",
 "battlePassSeason1": "Spring Greens", "battlePassSeason2": "Canyon Winds", "battlePassSeasonFallback": "Open Fairways",
 "freeTrack": "Free", "premiumTrack": "Premium", "premiumPass": "Premium pass", "premiumPassPlus": "Premium pass +",
 "premiumPassPlusLevels": "+{0} levels at once", "premiumPassTitle": "Premium pass", "premiumRewardsTitle": "All premium rewards",
 "premiumCardsBonus": "+{0}% cards in chests", "premiumCoinsBonus": "+{0}% coins", "premiumTokensBonus": "+{0}% tokens",
 "seeAllRewards": "See all rewards", "proPassUnlocked": "Premium pass unlocked: bonus chests are yours",
 "getProPassBonusChests": "Get the premium pass for bonus chests", "rewardAlreadyClaimed": "You have already claimed this reward",
 "getProPassToUnlock": "Get the premium pass to unlock this reward", "getMorePointsToUnlock": "Earn more crowns to unlock this reward",
 "seePart": "See part", "seeChestContents": "See contents", "containsOneFashionItem": "Contains one fashion item",
 "commonFashionItem": "Common fashion item", "rareFashionItem": "Rare fashion item", "epicFashionItem": "Epic fashion item",
 "legendaryFashionItem": "Legendary fashion item", "getPremiumPass": "Get premium", "buyLevel": "Buy level",
 "buyLevelTitle": "Buy a level", "buyLevelText": "Skip to the next battle-pass level now.",
 "nextSpecialReward": "Level {0}: {1} {2}", "seeReward": "Show", "repeatableRewardInfo": "A bonus chest every {0} crowns",
 "additionalInTime": "+{0} in", "outOfTokensTitle": "Out of tokens", "outOfTokensText": "Matches without tokens give no battle-pass crowns. Refill them with a video?",
 "refillTokens": "Refill", "playAnyway": "Play anyway", "collect": "Collect", "calculating": "Calculating...",
 "missionSlotLockedPremium": "Unlock this mission slot with the premium pass", "speedUpByFormat": "Speed up by {0}",
 "refillMissionSlot": "New mission now", "videoChestDescription": "Watch {0} videos anywhere in the game to open this chest.",
 "dayFormat": "Day {0}", "dailyRewardsCollectIn": "Collect within {0}", "dailyRewardsCollectNextIn": "Next reward in {0}",
 "missionPlayMatches": "Play {0} match", "missionPlayMatchesPlural": "Play {0} matches",
 "missionWinMatches": "Win {0} match", "missionWinMatchesPlural": "Win {0} matches",
 "missionWinInRowMatches": "Win {0} match in a row", "missionWinInRowMatchesPlural": "Win {0} matches in a row",
 "missionGainTrophies": "Gain {0} trophy", "missionGainTrophiesPlural": "Gain {0} trophies",
 "missionOpenChests": "Open {0} chest", "missionOpenChestsPlural": "Open {0} chests",
 "missionSpendSC": "Spend {0} coin", "missionSpendSCPlural": "Spend {0} coins",
 "missionUpgradeItem": "Upgrade {0} part", "missionUpgradeItemPlural": "Upgrade {0} parts",
 "missionChangeEquipment": "Change your equipment {0} time", "missionChangeEquipmentPlural": "Change your equipment {0} times",
 "missionThrowBall": "Putt {0} time", "missionThrowBallPlural": "Putt {0} times",
 "missionUseEmote": "Use an emote {0} time", "missionUseEmotePlural": "Use an emote {0} times",
 "missionUseLuckyWheel": "Spin the lucky wheel {0} time", "missionUseLuckyWheelPlural": "Spin the lucky wheel {0} times",
 "missionWatchAd": "Watch {0} video", "missionWatchAdPlural": "Watch {0} videos",
 "dailyMissionsResetIn": "New missions in {0}", "dailyMissionsTitle": "Daily missions", "dailyRewardsTab": "Daily",
 "dayMissed": "Missed", "freeChestTitle": "Free chest", "freeChestsTodayFormat": "{0} of {1} left today", "freeRewardsResetIn": "New rewards in {0}",
 "freeRewardsTab": "Free", "missionRefillIn": "New mission in {0}", "open": "Open", "swapMission": "Swap", "videoChestTitle": "Video chest",
 "weeklyChallenge": "Weekly challenge", "weeklyTokensFormat": "{0} / {1} tokens", "welcomeBack": "Welcome back! Here is your gift",
 "store_premium_pass_plus": "Premium Pass +",
 "missionAnyDeal": "Claim {0} deal or reward", "missionAnyDealPlural": "Claim {0} deals or rewards",
}
extra = json.loads(sys.argv[1]) if len(sys.argv) > 1 else {}
texts.update(extra)
p='content/Resources/Core/config.json'
s=open(p).read()
d=json.loads(s)
en=d['localization']['languageTranslationsCollection']['english']
add={k:v for k,v in texts.items() if k not in en}
if not add:
    sys.exit(0)
start=s.index('"english": {')
i=s.index('{',start); depth=0
while True:
    c=s[i]
    if c=='"':
        i+=1
        while s[i]!='"':
            if s[i]=='\\': i+=1
            i+=1
    elif c=='{': depth+=1
    elif c=='}':
        depth-=1
        if depth==0: break
    i+=1
# i at the closing brace of english; back up over whitespace to the last entry
j=i-1
while s[j] in ' \t\n': j-=1
lines=''.join(',\n\t\t\t\t%s: %s' % (json.dumps(k), json.dumps(v, ensure_ascii=False)) for k,v in add.items())
s=s[:j+1]+lines+s[j+1:]
json.loads(s)
open(p,'w').write(s)
print("added", len(add))
