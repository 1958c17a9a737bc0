using Runtime.Scenes;
using Runtime.UI.Elements;
using Rect = Runtime.Scenes.Rect;

namespace Veltrane.TesterGUI;

/// <summary>
/// A section of the tester console. The console finds every non-abstract class implementing it and creates it with
/// no arguments; a class outside the framework's assembly carries [RegisteredType] so the type lookup lists it.
/// </summary>
public interface ITesterGUIFoldout
{
    /// <summary>The section's title: the toolbar's sort key and the value remembered as the last opened section.</summary>
    string Name { get; }

    /// <summary>
    /// Builds the section's rows. Called at most once per opening of the console, each time with a new factory, so an
    /// implementation rebuilds everything on every call.
    /// </summary>
    void FillContent(IElementFactory factory);
}

/// <summary>A section told when the console service has created it and when the service stops.</summary>
public interface IStartOnTesterGUIServiceInitialize
{
    void OnInitialize();

    void OnDeinitialize();
}

/// <summary>A section carrying it with false stays out of the console unless the configuration turns it on.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DefaultVisibilityAttribute(bool enabledByDefault) : Attribute
{
    public readonly bool enabledByDefault = enabledByDefault;
}

/// <summary>A scene component whose float parameter the "Custom Params" section shows as a slider.</summary>
public interface ICustomParameter
{
    string ParameterName { get; }

    float Value { get; set; }

    /// <summary>The low end, then the high end.</summary>
    (float Low, float High) Range { get; }

    GameObject GameObject { get; }

    string Name { get; }
}

/// <summary>The tester console as other code drives and watches it.</summary>
[ServiceIdentifyingType]
public interface ITesterGUIService : ICoreService
{
    /// <summary>Builds the console on the document once the document handler has shown it.</summary>
    void AttachToDocument(ElementDocument document);

    /// <summary>Opens the console when it is not visible.</summary>
    void Show();

    /// <summary>Closes the console and remembers that it was closed.</summary>
    void Hide();

    /// <summary>Raised with true once the console has become visible, with false once it was hidden.</summary>
    Action<bool>? OnVisibilityChanged { get; set; }

    /// <summary>Raised after the console was hidden; element factories attach to it to drop their elements.</summary>
    Action? Hidden { get; set; }

    bool IsVisible { get; }

    void ShowFPSCounter();

    void HideFPSCounter();

    void PlaceFPSMarker(string description);

    /// <summary>The frame-rate graph's rectangle in fractions of the screen (x, y, width, height).</summary>
    void SetFPSPosition(Rect normalizedRect);
}
