using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Elements;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Output;

/// <summary>
/// The console's log panel: every entry of the engine's log becomes a <see cref="ConsoleMessage"/> in a bounded list,
/// shown one line each in a virtualized list. Capture never touches the view; the view catches up once a frame
/// while the console is shown. Entries written on another thread wait for the next frame, in arrival order.
/// </summary>
public sealed partial class OutputPanel : IGetPanelElement
{
    /// <summary>The full list of the process; each new panel starts it anew.</summary>
    public static MessageList allMessages = new(3000, 100);

    public readonly ConsoleLineHandlerConfiguration lineConfig;
    public readonly ConsoleLineHandler lineHandler;
    public readonly VisualElement content;
    public readonly ListView listView;
    public readonly ConsoleMessageFilter filter = new();
    public readonly MessageList filteredMessages;

    /// <summary>The console section's object, set by the document binding.</summary>
    public ConsoleFoldout? consoleFoldout;

    private readonly TesterGUIConfigNode node;
    private readonly ConcurrentQueue<LogEntry> fromOtherThreads = new();
    private MessageList filteredFileMessages = new(0, 0);
    private MessageList fileMessages = new(0, 0);
    private bool scrollNeeded;
    private bool filtersEnabled;
    private bool refreshRequested;
    private TesterGUIService? service;
    private bool liveFeed = true;
    private int messageSequenceNumber;
    private bool isVisible = true;
    private VisualElement? container;
    private Runtime.Engine? capturedEngine;
    private ICallbackHostService? frameHost;

    public OutputPanel(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        content = new VisualElement();
        // The header, then the list over the rest of the output area.
        content.style.flexGrow = 1f;
        content.style.flexDirection = FlexDirection.Column;
        node = Core.Config?.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey) ?? new TesterGUIConfigNode();
        var settings = node.console ?? new ConsoleConfiguration();
        lineConfig = new ConsoleLineHandlerConfiguration { settings = settings, maxMessageLen = settings.maxMessageLen };
        lineHandler = new ConsoleLineHandler(lineConfig);
        allMessages = new MessageList(settings.bufferLength, settings.bufferRemoveChunk);
        filteredMessages = new MessageList(settings.bufferLength, settings.bufferRemoveChunk);
        content.Add(HeaderRow(factory));
        listView = new ListView();
        SetListView(allMessages);
        listView.style.height = Length.Percent(100f);
        listView.virtualizationMethod = CollectionVirtualizationMethod.DynamicHeight;
        listView.style.flexGrow = 1f;
        content.Add(listView);
        listView.AddToClassList(UIStyles.outputPanel);
    }

    public bool autoScroll { get; set; } = true;

    /// <summary>Whether the log is being captured (not while the console is switched off).</summary>
    public bool IsCapturing => capturedEngine is not null;

    /// <summary>The file view is shown in place of the live entries.</summary>
    public bool IsLiveFeed => liveFeed;

    public bool FiltersEnabled => filtersEnabled;

    public bool RefreshRequested => refreshRequested;

    public MessageList FileMessages => fileMessages;

    public MessageList FilteredFileMessages => filteredFileMessages;

    /// <summary>The list the view shows now.</summary>
    public MessageList ShownList => lineHandler.Buffer;

    public TesterGUIService? Service => service ??= Core.GetService<TesterGUIService>();

    /// <summary>True without a container, else whether the container is displayed.</summary>
    public bool IsVisible
    {
        get => container is null || container.style.display != DisplayStyle.None;
        set
        {
            isVisible = value;
            if (container is not null)
                container.style.display = value ? null : DisplayStyle.None;
        }
    }

    public VisualElement? Container => container;

    public VisualElement GetPanelElement() => content;

    /// <summary>Starts the capture (unless the console is switched off) and follows the console's visibility.</summary>
    public void Setup()
    {
        if (!node.generalConfiguration.disableTesterGUI)
            StartCapture();
        service = Core.GetService<TesterGUIService>();
        if (service is not null)
            service.OnVisibilityChanged += OnVisibilityChanged;
    }

    public void Teardown()
    {
        StopCapture();
        CloseRecording(null);
        if (service is not null)
            service.OnVisibilityChanged -= OnVisibilityChanged;
    }

    /// <summary>Subscribes to the engine's log and the frame step; a console switched on remotely starts here.</summary>
    public void StartCapture()
    {
        if (capturedEngine is not null)
            return;
        capturedEngine = EngineBinding.Engine;
        capturedEngine.Log.Logged += OnLogged;
        frameHost = Core.Host;
        if (frameHost is not null)
            frameHost.EveryFrame += OnUpdate;
    }

    private void StopCapture()
    {
        if (capturedEngine is { } engine)
            engine.Log.Logged -= OnLogged;
        capturedEngine = null;
        if (frameHost is not null)
            frameHost.EveryFrame -= OnUpdate;
        frameHost = null;
    }

    private void OnLogged(LogEntry entry)
    {
        if (capturedEngine?.MainThread.IsMainThread == true)
            Capture(entry);
        else
            fromOtherThreads.Enqueue(entry);
    }

    private void Capture(LogEntry entry) => HandleLog(entry.Message, entry.Exception?.StackTrace ?? "", (int)entry.Type);

    /// <summary>The log callback: one entry in, no view work.</summary>
    public void HandleLog(string message, string stackTrace, int type)
    {
        var entry = new ConsoleMessage(message, stackTrace, type) { sequenceNumber = ++messageSequenceNumber };
        allMessages.Add(entry);
        if (filtersEnabled && filter.ShouldDisplayMessage(entry))
            filteredMessages.Add(entry);
        if (liveFeed)
            refreshRequested = true;
        if (autoScroll)
            scrollNeeded = true;
        WriteToRecording(message);
    }

    /// <summary>The frame step: entries from other threads first, then, while shown, at most one scroll and one rebind.</summary>
    public void OnUpdate()
    {
        while (fromOtherThreads.TryDequeue(out var entry))
            Capture(entry);
        if (!isVisible)
            return;
        if (scrollNeeded && autoScroll && refreshRequested)
            listView.ScrollToItem(-1);
        scrollNeeded = false;
        if (refreshRequested)
        {
            refreshRequested = false;
            listView.RefreshItems();
        }
    }

    public void OnVisibilityChanged(bool visible) => isVisible = visible;

    public void SetConsoleContainer(VisualElement? element) => container = element;

    public void Refresh() => refreshRequested = true;

    public void RefreshItems() => listView.RefreshItems();

    public void Clear()
    {
        allMessages.Clear();
        filteredMessages.Clear();
        Refresh();
    }

    /// <summary>Drops the older half of the full list; false (and nothing changes) below 30 entries.</summary>
    public bool ClearHalf()
    {
        if (allMessages.Count < 30)
            return false;
        allMessages.RemoveOldest(allMessages.Count / 2);
        Refresh();
        return true;
    }

    /// <summary>The whole of the full list on the clipboard, entries apart by an empty line.</summary>
    public void CopyToClipboard()
    {
        var text = new StringBuilder();
        foreach (var entry in allMessages.list)
            text.Append(entry.message).Append('\n').Append('\n');
        var count = allMessages.Count;
        EngineBinding.Engine.Log.Info("copied " + count.ToString(CultureInfo.InvariantCulture));
        EngineBinding.Engine.UI.Clipboard.Text = text.ToString();
    }

    private static readonly Color FrameColor = new(7f, 0f, 0f, 7f);

    /// <summary>Frames the list while a text filter is on.</summary>
    public void SetFrameVisible(bool visible)
    {
        var s = listView.style;
        s.borderTopColor = s.borderRightColor = s.borderBottomColor = s.borderLeftColor = FrameColor;
        s.borderTopWidth = s.borderRightWidth = s.borderBottomWidth = s.borderLeftWidth = visible ? 2f : 0f;
        s.marginTop = 2f;
    }

    public void SetListView(MessageList list)
    {
        lineHandler.SetBuffer(list);
        listView.makeItem = lineHandler.MakeItem;
        listView.bindItem = lineHandler.BindItem;
        listView.selectionType = SelectionType.None;
        listView.itemsSource = list.list;
        Refresh();
    }

    public MessageList GetList() => (liveFeed, filtersEnabled) switch
    {
        (true, true) => filteredMessages,
        (true, false) => allMessages,
        (false, true) => filteredFileMessages,
        _ => fileMessages,
    };

    public void DisplayStatusViaService(string message) => Service?.DisplayStatus(message);

    private VisualElement HeaderRow(IElementFactory factory)
    {
        var header = new VisualElement();
        header.style.height = 40f;
        header.style.overflow = Overflow.Hidden;
        if (node.displayConfiguration.showAutoScrollOnMain)
        {
            var auto = new Toggle("Auto Scroll");
            auto.SetValueWithoutNotify(true);
            auto.RegisterValueChangedCallback(evt =>
            {
                if (evt.target == auto)
                    autoScroll = evt.newValue;
            });
            var s = auto.style;
            s.position = Position.Absolute;
            // Twice the buttons' width and margin, times 0.9: clear of them.
            s.right = 93.6f;
            s.width = 180f;
            s.marginTop = 2f;
            s.paddingTop = s.paddingRight = s.paddingBottom = s.paddingLeft = 2f;
            s.opacity = 0.7f;
            s.backgroundColor = new Color(0f, 0f, 0f, 0.4f);
            s.scale = new Vector2(0.7f, 0.7f);
            header.Add(auto);
        }
        header.Add(HeaderButton(factory, "More", ShowConsoleFoldout, 54f));
        header.Add(HeaderButton(factory, "Clear", Clear, 2f));
        return header;
    }

    private static Button HeaderButton(IElementFactory factory, string text, Action click, float rightMargin)
    {
        var button = factory.GetButton(text, click);
        button.style.width = 50f;
        button.style.position = Position.Absolute;
        button.style.right = 0f;
        button.style.marginRight = rightMargin;
        button.AddToClassList(UIStyles.valueCopyClass);
        return button;
    }

    /// <summary>"More": opens or closes the console section, brings it into sight and the list to its top.</summary>
    private void ShowConsoleFoldout()
    {
        try
        {
            var foldout = consoleFoldout!.foldout!;
            foldout.value = !foldout.value;
            for (var e = foldout.parent; e is not null; e = e.parent)
                if (e is ScrollView scroll)
                {
                    scroll.ScrollTo(foldout);
                    break;
                }
            listView.ScrollToItem(IndexAmongItems(foldout) + 1);
        }
        catch (Exception e)
        {
            Log.Error("[TesterGUI:GetConsoleTop] Console Foldout not enabled? Exception " + e.Message);
        }
    }

    private int IndexAmongItems(VisualElement element)
    {
        var index = 0;
        foreach (var (_, item) in listView.ShownItems())
        {
            if (item == element)
                return index;
            index++;
        }
        return -1;
    }
}
