namespace Veltrane.Advertisements.Dummy;

/// <summary>What tests and tools steer on an emulated provider.</summary>
public interface IDummyAdProvider<out T> where T : IAdResult
{
    void SetConfiguration(DummyAdConfiguration config);

    void SetFailPrepare(bool prepareFail);

    void SetShowWillSucceed(bool showSuccess);

    void SetShowWillFail(bool showFailed);

    void Reset();
}

/// <summary>An emulated provider's test ad on screen.</summary>
public interface IAdDisplayHandler
{
    Action? Shown { get; set; }

    Action? Clicked { get; set; }

    Action? Hidden { get; set; }

    bool IsShowing { get; }

    void SetConfig(DummyAdConfiguration? configuration);

    void ShowAd(string placement);

    void HideAd();

    void Deinitialize();
}
