using System.Numerics;

namespace Game.Match;

/// <summary>The local player's aim: written by the shot input, read by the aim view, the HUD gauge, the cameras and the replay.</summary>
[Serializable]
public class GameplayPlayerInputData
{
    /// <summary>The local player may aim and shoot now.</summary>
    public bool CanPutt;

    /// <summary>The local ball has been still long enough for a release to shoot.</summary>
    public bool CanPreparePutt;

    /// <summary>Unit vector on screen from the pointer to the ball; zero when not dragging.</summary>
    public Vector2 CurrentDirection;

    /// <summary>Unit shot direction on the ground as (world x, world z); zero when not dragging.</summary>
    public Vector2 CurrentWorldDirection;

    public bool IsDragging;

    /// <summary>0 to 1.</summary>
    public float CurrentPower;

    public Vector3 BallOnScreenPosition;
    public Vector3 CurrentMousePosition;
    public Vector3 PreviousMousePosition;

    /// <summary>The previous frame's drag had at least the minimum power (0.3).</summary>
    public bool IsMinPower;

    /// <summary>The drag length in pixels that gives full power.</summary>
    public float MaxPowerLength;

    /// <summary>A copy of every field but <see cref="PreviousMousePosition"/>.</summary>
    public GameplayPlayerInputData CopyInputData()
    {
        var copy = new GameplayPlayerInputData();
        copy.SetInputData(this);
        return copy;
    }

    /// <summary>Takes every field but <see cref="PreviousMousePosition"/> from <paramref name="newInputData"/>.</summary>
    public void SetInputData(GameplayPlayerInputData newInputData)
    {
        CanPutt = newInputData.CanPutt;
        CanPreparePutt = newInputData.CanPreparePutt;
        CurrentDirection = newInputData.CurrentDirection;
        CurrentWorldDirection = newInputData.CurrentWorldDirection;
        IsDragging = newInputData.IsDragging;
        CurrentPower = newInputData.CurrentPower;
        BallOnScreenPosition = newInputData.BallOnScreenPosition;
        CurrentMousePosition = newInputData.CurrentMousePosition;
        IsMinPower = newInputData.IsMinPower;
        MaxPowerLength = newInputData.MaxPowerLength;
    }
}
