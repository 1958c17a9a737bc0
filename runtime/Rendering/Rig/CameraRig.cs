using System.Numerics;

namespace Runtime.Rendering.Rig;

/// <summary>
/// The engine's camera rig: the enabled virtual cameras (in enable order, so ties of priority go to the last
/// enabled) and the impulses under way, which every listener adds up.
/// </summary>
public sealed class CameraRig
{
    private readonly List<VirtualCamera> cameras = new();
    private readonly List<CameraImpulse> impulses = new();
    private int updatedFrame = -1;

    /// <summary>Enabled virtual cameras, earliest enabled first.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    public IReadOnlyList<CameraImpulse> Impulses => impulses;

    internal void Add(VirtualCamera camera)
    {
        cameras.Remove(camera);
        cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    /// <summary>The camera that has the view: highest priority, and of equals the one enabled last; null with none.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var camera in cameras)
                if (camera.IsActiveAndEnabled && (best is null || camera.Priority >= best.Priority))
                    best = camera;
            return best;
        }
    }

    public void AddImpulse(CameraImpulse impulse) => impulses.Add(impulse);

    /// <summary>The sum of every impulse's displacement at a listener's position at game time <paramref name="now"/>.</summary>
    public Vector3 ImpulseAt(Vector3 listener, float now)
    {
        var sum = Vector3.Zero;
        foreach (var impulse in impulses)
            sum += impulse.SignalAt(listener, now);
        return sum;
    }

    private readonly List<VirtualCamera> updating = new();

    /// <summary>Moves every enabled camera one step and drops the impulses that have ended.</summary>
    internal void Update(float dt, float now, int frame)
    {
        // Several brains may show the rig; the cameras move once a frame.
        if (frame == updatedFrame)
            return;
        updatedFrame = frame;
        for (var i = impulses.Count - 1; i >= 0; i--)
            if (impulses[i].HasEnded(now))
                impulses.RemoveAt(i);
        // A camera's update may enable or disable another one; work on a copy, kept between frames.
        updating.Clear();
        updating.AddRange(cameras);
        foreach (var camera in updating)
            if (camera.IsActiveAndEnabled)
                camera.UpdateCamera(dt);
    }
}
