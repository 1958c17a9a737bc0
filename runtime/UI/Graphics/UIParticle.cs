using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Draws a particle system's particles on a canvas: each a quad of <see cref="Texture"/> about the centre of this
/// graphic's rectangle, placed and sized by the particle's units times <see cref="Scale"/> (canvas units per
/// particle unit), in the particle's colour times <see cref="Graphic.Color"/>. The system it draws lives in its own
/// object's space and is left out of the 3D particle pass.
/// </summary>
public sealed class UIParticle : Graphic
{
    /// <summary>The system drawn; none draws the one on this object.</summary>
    [SerializeField] private ParticleSystem? particleSystem;

    [SerializeField] private Texture2D? texture;

    [SerializeField] private Vector3 scale = Vector3.One;

    public ParticleSystem? ParticleSystem
    {
        get => particleSystem is { IsAlive: true } set ? set : GetComponent<ParticleSystem>();
        set
        {
            particleSystem = value;
            Claim();
        }
    }

    public Texture2D? Texture { get => texture; set => texture = value; }

    /// <summary>Canvas units per particle unit (x across, y up; z unused on a flat canvas).</summary>
    public Vector3 Scale { get => scale; set => scale = value; }

    public override Texture2D? MainTexture => Texture;

    protected internal override void Awake()
    {
        base.Awake();
        Claim();
    }

    public override void PopulateMesh(UIMesh mesh)
    {
        if (ParticleSystem is not { } system)
            return;
        Claim();
        var centre = RectTransform.Rect.Center;
        var full = new Rect(0, 0, 1, 1);
        var tint = Color;
        foreach (var particle in system.Particles)
        {
            var size = system.SizeOf(particle);
            if (size <= 0f)
                continue;
            var at = centre + new Vector2(particle.Position.X * scale.X, particle.Position.Y * scale.Y);
            var half = new Vector2(size * scale.X, size * scale.Y) / 2f;
            var c = system.ColorOf(particle);
            var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            mesh.AddQuad(new Rect(at.X - half.X, at.Y - half.Y, half.X * 2f, half.Y * 2f), full, color);
        }
    }

    private void Claim()
    {
        if (ParticleSystem is not { } system)
            return;
        system.simulateInLocalSpace = true;
        system.DrawnOnCanvas = true;
    }
}
