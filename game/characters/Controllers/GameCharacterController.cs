/*
 * Drives a character's animations and lets holders address the player's or the opponent's
 * character. The controller looks up the worn body's animator anew at each use, so after a change
 * of body calls reach the new one, and without a body they leave animation alone. The proxy stores
 * the two characters plus the active one, and the holder component passes requests through it.
 * TriggerMenuIdle has no effect until currentlyActiveCharacter is set, which InitMenuCharacter
 * does.
 */
using Controllers;
using Runtime.Animation;
using Runtime.Content;
using Runtime.Scenes;
using Vanities;

namespace Systems.Game;

public enum PlayerType
{
    Player = 0,
    Opponent = 1,
}

/// <summary>Plays a character's reactions by setting parameters of the animator on its worn body.</summary>
[RegisteredType]
public class GameCharacterController : Component
{
    public static readonly int happyAnimNo = Animator.StringToHash("happyAnimNo");
    public static readonly int walkInAnimNo = Animator.StringToHash("walkInAnimNo");

    public int idleHash = Animator.StringToHash("Idle");
    public int happyHash = Animator.StringToHash("Happy");
    public int helloHash = Animator.StringToHash("Hello");
    public int walkInHash = Animator.StringToHash("WalkIn");
    public int stopTransitionIdleHash = Animator.StringToHash("StopTransitionIdle");
    public int stopTransitionIdleEventHash = Animator.StringToHash("StopTransitionIdleEvent");
    public int staticIdleHash = Animator.StringToHash("StaticIdle");
    public int happyAnimsAmount = 4;
    public int walkInAnimsAmount = 2;
    public VanityController? vanityController;
    public bool staticIdle;
    public int currentHappyAnim;
    public int currentWalkInAnim;
    public CharacterLoader? characterLoader;
    public CharacterSpawner? characterSpawner;

    /// <summary>The worn body's animator; none without a dressing component or a body.</summary>
    public Animator? characterAnimator => vanityController?.vanityBodyData is { IsAlive: true } body && body.characterAnimator is { IsAlive: true } animator ? animator : null;

    public void Initialize(CharacterLoader? loader, CharacterSpawner? spawner)
    {
        characterLoader = loader;
        characterSpawner = spawner;
        TriggerIdle();
    }

    public void TriggerIdle() => characterAnimator?.SetTrigger(idleHash);

    public void RestartIdle(int viewType = 0) => characterAnimator?.SetBool(idleHash, true);

    /// <summary>
    /// A forced number from 0 up wins over the random one, and a negative one with randomize false
    /// repeats the last choice. TriggerHappy(2, true) plays 2, and TriggerHappy(-1, false) after it
    /// plays 2 again.
    /// </summary>
    public void TriggerHappy(int forcedAnim, bool randomize)
    {
        ResetCharacterAnimatorTransform();
        if (characterAnimator is not { } animator)
            return;
        if (randomize)
            currentHappyAnim = Engine.Random.Range(0, happyAnimsAmount);
        if (forcedAnim >= 0)
            currentHappyAnim = forcedAnim;
        // The number is set before the trigger so that the reaction starts with the new choice.
        animator.SetInteger(happyAnimNo, currentHappyAnim);
        animator.SetTrigger(happyHash);
    }

    /// <summary>
    /// Chooses like TriggerHappy, with its own remembered number, but leaves the animator's
    /// transform as it is.
    /// </summary>
    public void TriggerWalkIn(int forcedAnim, bool randomize)
    {
        if (characterAnimator is not { } animator)
            return;
        if (randomize)
            currentWalkInAnim = Engine.Random.Range(0, walkInAnimsAmount);
        if (forcedAnim >= 0)
            currentWalkInAnim = forcedAnim;
        animator.SetInteger(walkInAnimNo, currentWalkInAnim);
        animator.SetTrigger(walkInHash);
    }

    public void TriggerHelloAnim() => characterAnimator?.SetTrigger(helloHash);

    public void ResetCharacterAnimatorTransform()
    {
        if (characterAnimator is not { } animator)
            return;
        animator.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        animator.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    public void SwitchToStaticIdle(bool active)
    {
        // Stored before the animator is looked up, so a request made without a body is kept and
        // TryApplyStaticIdle can apply it later.
        staticIdle = active;
        TryApplyStaticIdle();
    }

    public void TryApplyStaticIdle()
    {
        if (characterAnimator is not { } animator)
            return;
        animator.SetBool(stopTransitionIdleHash, staticIdle);
        animator.SetBool(stopTransitionIdleEventHash, staticIdle);
        // Switching off only clears the two flags; no trigger is sent.
        if (staticIdle)
            animator.SetTrigger(staticIdleHash);
    }

    /// <summary>
    /// Sets the same two flags as an active TryApplyStaticIdle but sends no trigger, so the
    /// animator is not told to jump to the static idle now.
    /// </summary>
    public void SwitchToStaticIdleWithoutTrigger()
    {
        staticIdle = true;
        if (characterAnimator is not { } animator)
            return;
        animator.SetBool(stopTransitionIdleHash, true);
        animator.SetBool(stopTransitionIdleEventHash, true);
    }
}

/// <summary>The characters one factory built: the player's, an opponent's, and the one idle requests address.</summary>
public class GamePlayerCharactersProxy
{
    public GameCharacterController? playerCharacter;
    public GameCharacterController? opponentCharacter;
    public GameCharacterController? currentlyActiveCharacter;

    public void InitMenuCharacter()
    {
        currentlyActiveCharacter = playerCharacter;
        // A missing player character leaves no active one, and the restart is skipped.
        currentlyActiveCharacter?.RestartIdle(0);
    }

    /// <summary>
    /// Any value other than Player gives the opponent, so (PlayerType)5 would too.
    /// </summary>
    public GameCharacterController? GetCharacter(PlayerType playerType) => playerType == PlayerType.Player ? playerCharacter : opponentCharacter;
}

/// <summary>Holds characters under <see cref="charactersParent"/> through a proxy.</summary>
[RegisteredType]
public class CharacterControllerBase : Component
{
    public Transform? charactersParent;
    public GamePlayerCharactersProxy? charactersProxy;

    public GameCharacterController? GetCharacter(PlayerType playerType) => charactersProxy?.GetCharacter(playerType);

    public void SetCharacterActive(PlayerType playerType, bool active)
    {
        if (GetCharacter(playerType) is { IsAlive: true } character)
            character.GameObject.SetActive(active);
    }

    public void SwitchToStaticIdle(bool active, PlayerType playerType)
    {
        // GetCharacter would take an undefined value as the opponent; this check drops it instead.
        if (playerType is not (PlayerType.Player or PlayerType.Opponent))
            return;
        GetCharacter(playerType)?.SwitchToStaticIdle(active);
    }

    public void TriggerMenuIdle() => charactersProxy?.currentlyActiveCharacter?.TriggerIdle();
}
