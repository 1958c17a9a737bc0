using Runtime.Animation;
using Runtime.Content;

namespace Project.Services;

/// <summary>
/// The asset "Configs/GameplayPlayerStatisticsConfig": curves that turn the equipment statistics into shot
/// properties, each evaluated at the whole-number statistic and multiplied by the stake's factor.
/// </summary>
[RegisteredType]
public class GameplayPlayerStatisticsConfig : DataAsset
{
    public const string ConfigKey = "GameplayPlayerStatisticsConfig";

    /// <summary>Power to the maximum hit power.</summary>
    public AnimationCurve? arrowPowerToMaxPower;

    /// <summary>Guide to the aiming arrow's length.</summary>
    public AnimationCurve? arrowGuideToLength;

    /// <summary>Guide to the additional arrow length.</summary>
    public AnimationCurve? arrowGuideToAdditionalLength;

    /// <summary>Stability to the speed of the arrow's sway.</summary>
    public AnimationCurve? arrowStabilityToSpeed;

    /// <summary>Aim to the arrow's largest sway angle.</summary>
    public AnimationCurve? arrowAimToMaxAngle;

    /// <summary>Kept in the asset; read by no code.</summary>
    public AnimationCurve? arrowGuideToLengthBackup;
}
