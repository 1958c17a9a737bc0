using System.Collections;

namespace Runtime.Rendering;

/// <summary>
/// The overlay cameras a base camera draws after itself, in order. An overlay added again stays where it is;
/// a base camera is refused with a warning, as it draws on its own.
/// </summary>
public sealed class CameraStack : IReadOnlyList<Camera>
{
    private readonly Camera owner;
    private readonly Func<List<Camera>> list;

    internal CameraStack(Camera owner, Func<List<Camera>> list)
    {
        this.owner = owner;
        this.list = list;
    }

    public int Count => Live().Count;

    public Camera this[int index] => Live()[index];

    /// <summary>Appends an overlay camera; false (with a warning for a base camera) when it is not added.</summary>
    public bool Add(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var cameras = Live();
        if (cameras.Contains(camera))
            return false;
        if (camera.RenderType != CameraRenderType.Overlay || camera == owner)
        {
            if (owner.IsAlive)
                owner.Engine.Log.Warning($"Camera '{camera}' is a base camera and cannot join the stack of '{owner}'; set its render type to Overlay first.", owner);
            return false;
        }
        cameras.Add(camera);
        return true;
    }

    public bool Remove(Camera camera) => Live().Remove(camera);

    public bool Contains(Camera camera) => Live().Contains(camera);

    public void Clear() => list().Clear();

    public IEnumerator<Camera> GetEnumerator() => Live().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Destroyed overlays leave the stack, as every call on a destroyed object is safe.
    private List<Camera> Live()
    {
        var cameras = list();
        cameras.RemoveAll(c => c is null || !c.IsAlive);
        return cameras;
    }
}
