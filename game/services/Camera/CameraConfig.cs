using System.Numerics;
using Runtime.Content;
using Runtime.Maths;
using Veltrane;

namespace Project.Services;

/// <summary>
/// The node "CameraConfig": where the menu's camera stands for each window and during the main page's idle flight,
/// per screen aspect ratio (placements between two configured ratios are blended), and how the arena's lights turn
/// with the camera.
/// </summary>
[Serializable]
[RegisteredType]
public class CameraConfig : ConfigNode
{
    public const string ConfigKey = "CameraConfig";

    /// <summary>How close the screen's ratio must be to a configured one to use that entry alone.</summary>
    public float aspectRatioThreshold = 0.02f;

    /// <summary>Euler degrees given to the arena's lights, which the menu attaches to the camera.</summary>
    public Vector3 lightRotationRelativeToCamera;

    public List<AnimatedAspectRatioCameraConfigurationData> mainWindowPointsData = new();

    public List<MenuTransitionCameraConfigurationData> menuTransitionCameraData = new();

    public override string Key => ConfigKey;

    /// <summary>The placement for a window, turned and moved by the offsets; null when the window has no entry.</summary>
    public CameraConfigurationData? GetTransitionCameraConfigurationData(string windowKey, Vector3 positionOffset, Vector3 rotationOffset)
    {
        var entry = menuTransitionCameraData?.FirstOrDefault(e => e is not null && e.windowKey == windowKey);
        return entry is null ? null : GetCameraConfigurationData(entry.cameraData, positionOffset, rotationOffset);
    }

    /// <summary>The main page's flight for this screen: one point per configured point, in order, with its time.</summary>
    public List<AnimatedCameraConfigurationData> GetMainWindowCameraConfigurationData()
    {
        var points = new List<AnimatedCameraConfigurationData>();
        foreach (var entry in mainWindowPointsData ?? [])
        {
            if (entry is null || GetCameraConfigurationData(entry.CameraConfigurationDatas, Vector3.Zero, Vector3.Zero) is not { } placement)
                continue;
            points.Add(new AnimatedCameraConfigurationData
            {
                Position = placement.Position,
                Rotation = placement.Rotation,
                FoV = placement.FoV,
                AnimationTime = entry.AnimationTime,
            });
        }
        return points;
    }

    /// <summary>
    /// The placement for the running screen's size: the entry of its ratio, or the two around it blended; its
    /// position turned by <paramref name="rotationOffset"/> (Euler degrees) around the origin and then moved by
    /// <paramref name="positionOffset"/>, its rotation plus the offset. Null when there are no entries.
    /// </summary>
    public CameraConfigurationData? GetCameraConfigurationData(List<AspectRatioCameraConfigurationData>? cameraData, Vector3 positionOffset, Vector3 rotationOffset)
    {
        var screen = Runtime.Engine.Current.Screen;
        var closest = GetClosest(screen.Width, screen.Height, cameraData ?? [], out var lerp);
        if (closest.Count == 0)
            return null;
        CameraConfigurationData blended;
        if (closest.Count == 2)
        {
            var t = Math.Clamp(lerp, 0f, 1f);
            blended = new CameraConfigurationData
            {
                Position = Vector3.Lerp(closest[0].Position, closest[1].Position, t),
                // Plain Euler numbers, as configured: the entries are authored to blend this way.
                Rotation = Vector3.Lerp(closest[0].Rotation, closest[1].Rotation, t),
                FoV = closest[0].FoV + (closest[1].FoV - closest[0].FoV) * t,
            };
        }
        else
            blended = closest[0];
        return new CameraConfigurationData
        {
            Position = Rotations.Euler(rotationOffset).Rotate(blended.Position) + positionOffset,
            Rotation = blended.Rotation + rotationOffset,
            FoV = blended.FoV,
        };
    }

    /// <summary>
    /// The entries for a screen of <paramref name="width"/> by <paramref name="height"/>: the one whose ratio is
    /// within the threshold, else the two around it (with <paramref name="lerp"/> the screen's place between them),
    /// else the nearest one beyond the configured range. Empty for no entries.
    /// </summary>
    public List<T> GetClosest<T>(int width, int height, List<T> from, out float lerp) where T : AspectRatioCameraConfigurationData
    {
        var aspect = width / (float)height;
        lerp = 0f;
        var entries = from.Where(e => e is not null).ToList();
        if (entries.Count == 0)
            return [];
        var closest = entries[0];
        foreach (var entry in entries)
            if (MathF.Abs(entry.aspectRatio - aspect) < MathF.Abs(closest.aspectRatio - aspect))
                closest = entry;
        if (MathF.Abs(aspect - closest.aspectRatio) <= aspectRatioThreshold)
            return [closest];
        var ordered = entries.OrderBy(e => e.aspectRatio).ToList();
        var above = ordered.FirstOrDefault(e => e.aspectRatio > aspect);
        var below = ordered.LastOrDefault(e => e.aspectRatio < aspect);
        if (above is not null && below is not null)
        {
            lerp = (aspect - below.aspectRatio) / (above.aspectRatio - below.aspectRatio);
            return [below, above];
        }
        return [above ?? below ?? closest];
    }
}
