using Runtime.UI;

namespace UI.Widgets;

/// <summary>An invisible touch area: a graphic that builds no triangles but still takes raycasts by its rectangle.</summary>
public class EmptyGraphics : Graphic
{
    public override void PopulateMesh(UIMesh mesh) => mesh.Clear();
}
