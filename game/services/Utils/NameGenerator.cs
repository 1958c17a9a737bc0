/*
 * Supplies made-up player names from two independent sources: a fixed table of ready nicknames and
 * a guest name built digit by digit. Table names are reached either by a random draw or by an
 * index the caller picks, for which the entry count gives the exclusive upper limit; an index
 * outside that range throws. Both random paths read the engine's generator at the moment of the
 * call, while the count and the indexed lookup need only the table. Nothing remembers which names
 * were handed out, so two calls may return the same one.
 */
namespace Utils;

/// <summary>
/// Player-like nicknames the game shows for about half of its opponents, and guest names. The table's repeated
/// entries are deliberate: they make those names likelier.
/// </summary>
public static class NameGenerator
{
    /// <summary>
    /// Sets both the buffer size and the number of digits drawn in GetGuestName. With 5 there are
    /// 10 to the power of 5, or 100,000, possible guest names, so equal names can occur and the
    /// text cannot serve as a unique id. As a public constant it is copied into assemblies that use
    /// it, which must be rebuilt when it changes.
    /// </summary>
    public const int GuestNameDigits = 5;

    /// <summary>
    /// Position matters as well as content: GetNameAt reads by index, so inserting, removing or
    /// sorting entries changes which name an index gives. Each entry adds one chance to GetName's
    /// draw; "GraczPL" stands here three times and so comes up three times as often as "Phyllis",
    /// which stands once. The entry with the escaped skull signs is distinct from the plain
    /// "KillerPro", but TextUtility.StripEmotesFromString would turn it into that same text.
    /// </summary>
    private static readonly string[] Names =
    [
        "Phyllis", "Elisa", "Iris", "Shawn", "Leigh", "Colleen", "Genevieve", "Gregg", "Fred", "Lynda", "Mindy",
        "Pete", "Suzanne", "Mack", "Cassandra", "Lindsay", "Audrey", "Emmett", "Melba", "Ira", "Latoya", "Eunice",
        "Darnell", "Tomas", "Jake", "Kendra", "Richard", "Esther", "Aaron", "Boyd", "Dale", "Wendy", "Kimberly",
        "Terrence", "Johanna", "Joyce", "Emanuel", "Sophie", "Mae", "Tasha", "Lois", "Gordon", "Ed", "Gregory",
        "Lisa", "Lucille", "Tommie", "Shaun", "Taylor", "Jackie", "Sherry", "Luther", "Leonard", "Brandi", "Alyssa",
        "Franklin", "Dominic", "Bobby", "Clinton", "Willie", "Marty", "Gerardo", "Merle", "Billie", "Tricia",
        "Eileen", "Simon", "Donnie", "Della", "Ellis", "Desiree", "Gerald", "Beatrice", "Cameron", "Diana", "Amanda",
        "Archie", "Colin", "Aubrey", "Christine", "Nicolas", "Melody", "Lillian", "Malcolm", "Dana", "Josephine",
        "Douglas", "Cecilia", "Lucy", "Sherman", "Janie", "Angie", "Stella", "Lindsey", "Randall", "Clyde", "Leslie",
        "Tony", "Joanne", "Georgia", "Phyl_Gaming", "xElisa99", "Iris_Pro", "ShawnGG", "RZV_PlayerOne",
        "QX_GamerPro", "JQ_StreamerPRO", "GLINTZ_Sniper", "RZV_MasterGamer", "QX_ProPlayer", "KV_GamerBoy",
        "Zabojca2137", "GraczPL", "Polski_Pro", "Wojownik_PL", "PolskiGracz123", "ProGamerPL", "Snajper_PL",
        "WojownikZPL", "GraczzPolski", "PLMaster", "ZRKOmaster", "ZAP_King", "StonewickPro", "BrimvalePLAYA",
        "PeakPredator", "QuorvaneAce", "QZ_Sniper", "DRKZ_Master", "JetPuckArenaPro", "VOLTking", "DeathBringer",
        "SkullCrusher", "KillerPro", "HeadHunter", "Predator_X", "Destroyer99", "DarkAssassin", "ShadowKiller",
        "StealthMaster", "NightStalker", "ProGracz69420", "NoobMaster69", "CptPotatoAim", "ToastInYourBath",
        "ChickenNugget", "PanKanapka", "MasterDisaster", "CaptainFail", "EpicNoob123", "ProNoobGaming", "xXShadowXx",
        "|DragonSlayer|", "\u2620\uFE0FKillerPro\u2620\uFE0F", "Player2137", "Gamer1337", "Pro420", "Sniper360",
        "Killer777", "Player999", "Gamer666", "Elite1234", "Master888", "Warrior555", "TryHard_AF", "SweatyPlayer",
        "GrindMaster", "RankedWarrior", "CompetitivePro", "RankGrinder", "LeaderboardKing", "TopPlayer",
        "RankedBeast", "ProLeague", "WolfMaster", "DragonSlayer", "TigerKing", "EagleEye", "LionHeart", "SnakeBite",
        "SharkAttack", "BeastMode", "PantherPro", "RavenShadow", "FireBlade", "IceKing", "ThunderBolt",
        "WindWarrior", "StormBringer", "EarthShaker", "LightningPro", "FrostBite", "InfernoGaming", "BlizzardMaster",
        "ProSniper", "MasterGamer", "ElitePlayer", "GodlikeAim", "LegendaryGamer", "ProLeague", "AimBot",
        "QuickScope", "FlickMaster", "AceKing", "KazuroKing", "TomaruGaming", "ZenuPower", "OneSwingGamer",
        "GhostHunterPro", "KenjutsuRonin", "TitanGaming", "DragonGolfPro", "OtakuGamer", "AnimeWarrior",
        "PixelPirate", "ByteBuster", "CodeWarrior", "DigitalDemon", "CyberSamurai", "TechnoTitan", "DataDragon",
        "BinaryBeast", "CircuitBreaker", "QuantumQuester", "VeKo_Player", "ZORI_Fan", "Q7_Warrior", "RKV_Gamer",
        "X4_Pro", "ZUL_Master", "QW_Player", "UVO_Fan", "JX_Gamer", "QM_Pro", "Player8472", "Gamer5391", "Pro7249",
        "Gaming4826", "Master9137", "Elite6284", "Legend3917", "Warrior4628", "Champion5827", "Hero7391",
        "Player123", "Gamer777", "Elite55", "Master99", "King42", "Boss123", "Noob69", "Beast777", "GraczPL",
        "ProPL", "KilerPL", "PolishPro", "PLGamer", "PL_Pro", "Sniper", "ProGamer", "AimGod", "Ace", "MVP_Pro",
        "QuickScope", "HeadShot", "QR_Pro", "Wolf", "Tiger123", "Eagle_Eye", "Snake", "Lion_King", "FireKing",
        "IceMan", "Thunder", "Storm", "Blizzard", "RZV_Pro", "QX_Gamer", "RZV_Ace", "QX_King", "VeKo_Pro",
        "ZORI_Pro", "Q7_Pro", "RKV_Pro", "Potato_Aim", "Bot123", "Fail_Pro", "EzClap", "GG_EZ", "ProKill", "TopG",
        "iPlay", "GodGamer", "ProAim", "Player9137", "Gamer5391", "Pro7249", "Elite6284", "Hero7391", "Player123",
        "Gamer777", "Pro100", "Elite55", "Master99", "King42", "Boss123", "Noob69", "Beast777", "Winner1",
        "Champion7", "Legend123", "ProSniper", "Killer123", "AimGod", "AceKing", "MVP_Pro", "GunMaster", "HeadShot",
        "QR_Pro", "AWPer", "Sniper42", "ProAim", "AimKing", "GraczPL", "ProPL", "KilerPL", "PolishPro", "PLGamer",
        "PL_Pro", "Gracz123", "PLKiller", "PolakPro", "GraczPro", "ProGraczPL", "PLPro", "QRPlayer", "ZAPPro",
        "QuorKing", "PeakPro", "BrimvaleKid", "ZRKO_Pro", "QZPlayer", "DRKZPro", "VOLTPro", "QRMaster", "ZapKing",
        "PeakKing", "Mike123", "Tom_Pro", "John_King", "Dave123", "Alex_Pro", "Sam_King", "Chris123", "Jack_Pro",
        "Nick_King", "Max_Pro", "Leo_King", "Pat_Pro", "ProPlayer", "TopPlayer", "BestPro", "Ace1", "Winner123",
        "ChampPro", "MVP1", "Leader1", "Captain1", "Coach123", "ProTeam", "TeamPro", "Wolf123", "Tiger1", "Eagle1",
        "Snake123", "Lion1", "Shark123", "Dragon1", "Bear123", "Fox1", "Hawk123", "Wolf1", "Tiger_Pro", "Player9137",
        "Gamer5391", "Pro7249", "Elite6284", "Hero7391", "Master1234", "King5678", "Pro4321", "Noob8765",
        "Gamer4567", "Player8765", "Winner4321", "Good", "Best", "Pro", "Noob", "Cool", "Fast", "Quick", "Smart",
        "Sharp", "Bold", "Brave", "Strong", "ProGood", "FastPro", "SmartPro", "CoolGuy", "ProDude", "FastBoy",
        "GoodPro", "ProKid", "CoolPro", "SmartKid", "FastKid", "ProBoy",
    ];

    /// <summary>How many entries the table holds (repeats counted).</summary>
    public static int Count => Names.Length;

    /// <summary>The table entry at <paramref name="index"/>.</summary>
    public static string GetNameAt(int index) => Names[index];

    /// <summary>One entry of the table, drawn uniformly by index from the engine's random generator.</summary>
    public static string GetName() => Names[Veltrane.Platform.EngineBinding.Engine.Random.Range(0, Names.Length)];

    /// <summary>"Guest_" and five random digits (leading zeros kept): always 11 characters.</summary>
    public static string GetGuestName()
    {
        // Looked up once per call and used for all the digits, not kept in a static field, so each
        // guest name uses the generator of the engine bound at that time.
        var random = Veltrane.Platform.EngineBinding.Engine.Random;
        // The 6 is the length of "Guest_" and also the index where the loop below starts. Change
        // the prefix and both numbers must follow: a longer prefix would not fit its place and
        // lose its tail to digits, a shorter one would leave a gap that nothing writes.
        Span<char> name = stackalloc char[6 + GuestNameDigits];
        "Guest_".CopyTo(name);
        // Draws each digit separately, so leading zeros need no padding: draws of 0, 7, 0, 4 and 2
        // give "Guest_07042". The sum stays a digit only for values 0 to 9, so the 10 has to be an
        // exclusive bound; a drawn 10 would give ':'.
        for (var i = 6; i < name.Length; i++)
            name[i] = (char)('0' + random.Range(0, 10));
        // Copies the characters to the heap, because the stack buffer ends with this call.
        return new string(name);
    }
}
