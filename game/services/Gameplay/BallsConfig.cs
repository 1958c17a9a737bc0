using Runtime.Animation;
using Runtime.Content;

namespace Project.Services;

/// <summary>The asset "Configs/BallsConfig": ball models and the movement settings (the first is the default).</summary>
[RegisteredType]
public class BallsConfig : DataAsset
{
    public const string ConfigKey = "BallsConfig";

    public List<BallData> ballsData = new();
    public List<BallMovementData> ballMovementDatas = new();

    public BallData? GetBallData(string name) => ballsData.FirstOrDefault(b => b is not null && b.name == name);

    public BallMovementData? GetBallMovementData(string name) => ballMovementDatas.FirstOrDefault(b => b is not null && b.name == name);

    /// <summary>The first movement setting, or null when there is none.</summary>
    public BallMovementData? GetDefaultBallMovementData() => ballMovementDatas.Count > 0 ? ballMovementDatas[0] : null;

    /// <summary>A ball model drawn uniformly; null when there is none.</summary>
    public BallData? GetRandomBallData() => ballsData.Count == 0 ? null : ballsData[Runtime.Engine.Current.Random.Range(0, ballsData.Count)];
}

/// <summary>A ball model and the name of its object template.</summary>
[Serializable]
public class BallData
{
    public string name = "";
    public string templateName = "";
}

/// <summary>How hard a ball is hit: the scaled power is <c>puttGainScaler × puttGainCurve(raw power clamped to [0, maxPuttStrength])</c>.</summary>
[Serializable]
public class BallMovementData
{
    public string name = "";
    public float maxPuttStrength = 10f;
    public float puttGainScaler = 1f;
    public AnimationCurve? puttGainCurve;

    /// <summary>Kept in the asset; read by no running code.</summary>
    public float speedLoss = 0.1f;

    /// <summary>The scaled hit power for a raw power; the raw power itself (scaled) when there is no curve.</summary>
    public float GetPuttStrength(float rawPower)
    {
        var clamped = Math.Clamp(rawPower, 0f, maxPuttStrength);
        return puttGainScaler * (puttGainCurve?.Evaluate(clamped) ?? clamped);
    }
}
