using Veltrane.TesterGUI;

namespace Veltrane.Firebase;

/// <summary>"FirebaseCrashlytics": ends the application as an exception nobody handles would, for the crash reporter to record.</summary>
public sealed class FirebaseCrashlyticsFoldout : ITesterGUIFoldout
{
    public string Name => "FirebaseCrashlytics";

    public void FillContent(IElementFactory factory) => factory.AddButton("Crash", CleanupFoldout.Crash);
}
