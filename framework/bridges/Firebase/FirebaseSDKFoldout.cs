using Veltrane.TesterGUI;

namespace Veltrane.Firebase;

/// <summary>"FirebaseSDK": a test event with one parameter of each type, straight to the Firebase analytics bridge.</summary>
public sealed class FirebaseSDKFoldout : ITesterGUIFoldout
{
    public const string EventName = "testEvent";

    public string Name => "FirebaseSDK";

    public void FillContent(IElementFactory factory) =>
        factory.AddButton("Test Event", () => Core.GetService<IFirebaseService>()?.LogEvent(EventName,
            new Dictionary<string, object> { ["keyA"] = 1.0f, ["keyB"] = "val2", ["keyC"] = 15 }));
}
