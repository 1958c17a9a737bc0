using System.Globalization;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.UI;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The downloader's two layouts in one window: the advanced one (a row per content with a button and an info line)
/// and the simple one (the same rows under an overall bar). Rows are made on demand from the template and reused.
/// </summary>
[Serializable]
public class DownloaderWindowView : BaseWindowView
{
    public const string ContentMissingKey = "contentMissing";
    public const string DownloadingKey = "downloading";

    public GameObject? advancedView;
    public LocalizedTextLabel? infoLabel;
    public GameObject? downloadButton;
    public Transform? handlersContainer;

    public GameObject? simpleView;
    public LocalizedTextLabel? infoSimpleLabel;
    public GameObject? downloadSimpleButton;
    public Transform? handlersSimpleContainer;
    public Slider? simpleProgressBar;
    public LocalizedTextLabel? simpleProgressBarLabel;

    /// <summary>Offered after a failed pass: lets the player go on without the content.</summary>
    public GameObject? laterButton;

    public DownloadHandler? handlerTemplate;

    [NonSerialized] public List<DownloadHandler> handlersList = [];
    [NonSerialized] public bool useAdvancedUI;

    /// <summary>Buttons and info up, rows hidden; <paramref name="offerLater"/> after a pass that failed.</summary>
    public void PrepareForDownloading(bool offerLater)
    {
        advancedView?.SetActive(useAdvancedUI);
        simpleView?.SetActive(!useAdvancedUI);
        if (useAdvancedUI)
        {
            downloadButton?.SetActive(true);
            infoLabel?.GameObject.SetActive(true);
        }
        else
        {
            downloadSimpleButton?.SetActive(true);
            if (infoSimpleLabel is { } info)
            {
                info.GameObject.SetActive(true);
                info.SetText(ContentMissingKey);
            }
            simpleProgressBar?.GameObject.SetActive(false);
        }
        laterButton?.SetActive(offerLater);
        foreach (var row in handlersList)
            row.GameObject.SetActive(false);
        handlerTemplate?.GameObject.SetActive(false);
    }

    /// <summary>Row <paramref name="index"/>, made from the template under the layout's container when there are fewer.</summary>
    public DownloadHandler? Row(int index)
    {
        while (handlersList.Count <= index)
        {
            var parent = useAdvancedUI ? handlersContainer : handlersSimpleContainer;
            if (handlerTemplate is not { IsAlive: true } template || parent is not { IsAlive: true })
                return null;
            var copy = template.Engine.Instantiate(template.GameObject, parent);
            handlersList.Add(copy.GetComponent<DownloadHandler>()!);
        }
        return handlersList[index];
    }

    public void ShowDownloading()
    {
        laterButton?.SetActive(false);
        if (useAdvancedUI)
        {
            downloadButton?.SetActive(false);
            infoLabel?.GameObject.SetActive(false);
            return;
        }
        downloadSimpleButton?.SetActive(false);
        infoSimpleLabel?.SetText(DownloadingKey);
        simpleProgressBar?.GameObject.SetActive(true);
        simpleProgressBar?.SetValueWithoutNotify(0f);
        simpleProgressBarLabel?.SetTextDirectly("0%");
    }

    /// <summary>The simple layout's overall bar: the average of the rows shown.</summary>
    public void ProgressFeedback(float _)
    {
        if (simpleProgressBar is not { IsAlive: true } bar || !bar.GameObject.ActiveSelf)
            return;
        var shown = handlersList.Where(r => r.GameObject.ActiveSelf).ToList();
        if (shown.Count == 0)
            return;
        var average = shown.Sum(r => r.Progress) / shown.Count;
        bar.SetValueWithoutNotify(average);
        simpleProgressBarLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(average * 100f)));
    }
}
