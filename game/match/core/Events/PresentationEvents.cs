using System.Numerics;
using Runtime.Tweening;
using Tarvik.EventBus;

namespace Game.Match;

// The cameras', effects', slow motion's and AI's events.

/// <summary>Asks the ball camera to shake.</summary>
public class GameShakeCameraEfectEvent : EventData
{
    public int playerID;
    public float duration;
    public float strength;
    public Vector3 direction;
    public Vector3 position;
    public bool scaledTime = true;
    public string shakeLookKey = "";
}

/// <summary>Puts the ball camera back behind the local ball.</summary>
public class GameResetPlayerCameraEvent : EventData;

/// <summary>Turns the ball camera to face a point.</summary>
public class GamePlayerCameraRotateToEvent : EventData
{
    public Vector3 RotateTo;
}

/// <summary>Tweens the engine's time scale.</summary>
public class GameSlowMotionEvent : EventData
{
    public float targetTimeScale;

    /// <summary>Seconds.</summary>
    public float duration;

    public Ease ease;
}

/// <summary>Plays a pooled effect at a point, with an optional sound.</summary>
public class GamePlayEffectEvent : EventData
{
    public Vector3 position;

    /// <summary>The pool key and the template path.</summary>
    public string effectPath = "";

    public string soundKey = "";
}

/// <summary>Asks the AI planner to plan a bot's shot.</summary>
public class GameAiPrepareToShotEvent : EventData
{
    public int playerID;
    public bool preparingDurationOnly;
}
