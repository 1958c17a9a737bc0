namespace Veltrane.TesterGUI;

/// <summary>An element of the tester console.</summary>
public interface IConsoleElement;

/// <summary>A titled, collapsible section of the tester console; its value is its open state.</summary>
public interface IConsoleFoldout : IConsoleElement
{
    string Text { get; set; }

    bool Value { get; set; }

    IReadOnlyList<IConsoleElement> Children { get; }

    void Add(IConsoleElement element);

    void Clear();
}

/// <summary>A text line of the console.</summary>
public interface IConsoleLabel : IConsoleElement
{
    string Text { get; }
}

/// <summary>A label with a value, which the console may offer to copy.</summary>
public interface IConsoleValueLabel : IConsoleLabel
{
    string Value { get; }

    bool Copyable { get; }
}

/// <summary>How a console section builds its rows, never touching the UI underneath.</summary>
public interface IElementFactory
{
    /// <summary>A new collapsible section, closed.</summary>
    IConsoleFoldout GetSubFoldout(string name);

    IConsoleLabel GetLabel(string label);

    IConsoleValueLabel GetValueLabel(string label, string value, bool copyable);
}
