using Runtime.UI.Elements;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>Presses and reads of a section filled in the open console.</summary>
internal static class SectionRig
{
    public static void Press(this VisualElement section, string text) =>
        section.Query<Button>().Where(b => b.text == text).First().SendEvent(new ClickEvent());

    /// <summary>Every label's text under the element, in tree order, shown or not.</summary>
    public static List<string> Texts(this VisualElement section) => section.Query<Label>().ToList().Select(l => l.text).ToList();

    public static Label LabelStarting(this VisualElement section, string start) =>
        section.Query<Label>().Where(l => l.text.StartsWith(start, StringComparison.Ordinal)).First();

    /// <summary>Confirms the confirmation foldout of that caption.</summary>
    public static void Confirm(this VisualElement section, string caption)
    {
        var foldout = section.Query<Foldout>().Where(f => f.text == caption).First();
        foldout.Press("Confirm");
    }
}
