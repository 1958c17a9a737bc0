using Runtime.UI.Elements;

namespace Veltrane.TesterGUI.Elements
{
    /// <summary>An object of the console that stands for one element of the tree.</summary>
    public interface IGetPanelElement
    {
        VisualElement GetPanelElement();
    }

    /// <summary>An on/off status box.</summary>
    public interface IBoolStatusDisplay : IGetPanelElement
    {
        bool Value { get; set; }
    }

    /// <summary>A captioned bar filled to a fraction.</summary>
    public interface IProgressBar : IGetPanelElement
    {
        string Text { get; set; }

        bool RightToLeft { get; set; }

        bool IsWarning { get; set; }

        int Percent { get; set; }

        float NormalizedValue { get; set; }

        bool IsActive { get; set; }
    }
}

namespace Veltrane.TesterGUI.Foldouts
{
    /// <summary>A sub-foldout that keeps the last <see cref="Capacity"/> lines logged to it.</summary>
    public interface ILogFoldout
    {
        bool LogTimes { get; set; }

        int Capacity { get; set; }

        void Log(string message);

        void Clear();

        void LogIncoming(string message);

        void LogSent(string message);

        VisualElement GetPanelElement();

        Foldout? Foldout { get; }
    }
}
