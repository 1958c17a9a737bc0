namespace Veltrane.Assets;

/// <summary>
/// A download or load as its caller holds it: state, progress, success, error text and status code. Bundle and
/// texture requests add their result and two events.
/// </summary>
public class AssetRequest : IAssetRequest
{
    private float progress;

    /// <summary>The transfer serving this request, or none.</summary>
    public IAssetFileDownloadRequest? FileDownloadRequest { get; set; }

    public AssetRequestState State { get; set; } = AssetRequestState.Idle;

    public bool IsDone { get; set; }

    public bool IsSuccessful { get; set; }

    public string? Error { get; set; }

    public int StatusCode { get; set; }

    public float Progress
    {
        get => GetProgress();
        set => SetProgress(value);
    }

    protected virtual float GetProgress() => progress;

    protected virtual void SetProgress(float value) => progress = value;

    /// <summary>Ends the request; a failure without an error text gets a general one and status 1.</summary>
    public virtual void Finish(bool success)
    {
        if (success)
        {
            IsSuccessful = true;
        }
        else
        {
            IsSuccessful = false;
            if (string.IsNullOrEmpty(Error))
            {
                Error = DefaultError;
                StatusCode = AssetsRequestStatusCode.UnknownError;
                Log.Error("Asset request finished with an unknown error.");
            }
            else
            {
                Log.ErrorFormat("Asset request finished with an error: \"{0}\".", Error);
            }
        }
        SetProgress(1f);
        State = AssetRequestState.Idle;
        IsDone = true;
    }

    /// <summary>The text of a failure that brought none.</summary>
    protected virtual string DefaultError => "Unknown texture request error.";

    /// <summary>Only while downloading: cancels the transfer and ends the request with 499.</summary>
    public virtual void CancelDownload()
    {
        if (State != AssetRequestState.Downloading)
            return;
        FileDownloadRequest?.CancelDownload();
        IsSuccessful = false;
        Error = "Client closed the request.";
        StatusCode = AssetsRequestStatusCode.ClientClosedRequest;
        SetProgress(1f);
        State = AssetRequestState.Idle;
        IsDone = true;
    }
}

/// <summary>A request that loads a pack; raises <see cref="ProgressUpdated"/> on each progress write and <see cref="Finished"/> when it ends.</summary>
public class BundleRequest : AssetRequest, IBundleRequest
{
    private float progress;

    public Runtime.Content.Packs.ContentPack? Bundle { get; set; }

    public event Action<IBundleRequest>? ProgressUpdated;

    public event Action<IBundleRequest>? Finished;

    /// <summary>A bundle request that fails without an error text says so for bundles.</summary>
    protected override string DefaultError => "Unknown bundle request error.";

    protected override float GetProgress() => progress;

    protected override void SetProgress(float value)
    {
        progress = value;
        ProgressUpdated?.Invoke(this);
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        Finished?.Invoke(this);
    }

    public override void CancelDownload()
    {
        base.CancelDownload();
        if (StatusCode == AssetsRequestStatusCode.ClientClosedRequest)
            Finished?.Invoke(this);
    }
}

/// <summary>A request that loads a texture with its load arguments.</summary>
public class TextureRequest : AssetRequest, ITextureRequest
{
    private float progress;

    public TextureRequest() : this(new TextureLoadArgs())
    {
    }

    public TextureRequest(ITextureLoadArgs loadArgs) => TextureLoadArgs = loadArgs ?? new TextureLoadArgs();

    public Runtime.Rendering.Texture2D? LoadedTexture { get; set; }

    public ITextureLoadArgs TextureLoadArgs { get; }

    protected Action<ITextureRequest>? FinishedInternal;

    protected Action<ITextureRequest>? ProgressUpdatedInternal;

    public event Action<ITextureRequest>? Finished
    {
        add => FinishedInternal += value;
        remove => FinishedInternal -= value;
    }

    public event Action<ITextureRequest>? ProgressUpdated
    {
        add => ProgressUpdatedInternal += value;
        remove => ProgressUpdatedInternal -= value;
    }

    protected override float GetProgress() => progress;

    protected override void SetProgress(float value)
    {
        progress = value;
        ProgressUpdatedInternal?.Invoke(this);
    }

    public override void Finish(bool success)
    {
        base.Finish(success);
        FinishedInternal?.Invoke(this);
    }

    public override void CancelDownload()
    {
        base.CancelDownload();
        if (StatusCode == AssetsRequestStatusCode.ClientClosedRequest)
            FinishedInternal?.Invoke(this);
    }
}

/// <summary>Texture load arguments: format code 72, all mip levels (-1) and sRGB by default.</summary>
public sealed class TextureLoadArgs : ITextureLoadArgs
{
    public const int DefaultFormat = 72;

    public TextureLoadArgs() : this(DefaultFormat, -1, false)
    {
    }

    public TextureLoadArgs(int format) : this(format, -1, false)
    {
    }

    public TextureLoadArgs(int format, int mipCount, bool linear)
    {
        Format = format;
        MipCount = mipCount;
        Linear = linear;
    }

    public int Format { get; }

    public int MipCount { get; }

    public bool Linear { get; }
}
