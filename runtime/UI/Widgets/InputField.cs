/*
 * Edits one line of text held as a string and two indices, caret and anchor, with the selection
 * between them. Pointer and key handlers move the indices or call Insert and DeleteSelection,
 * whose changes go through SetText; that applies the limit, clamps the indices and raises
 * OnValueChanged. Refresh copies this state to the label, placeholder and marker images, and
 * LateUpdate repeats it so the blink and silently moved indices show. Keys are handled only while
 * focused, from ActivateInputField until DeactivateInputField, which raises OnEndEdit.
 */
using System.Numerics;
using System.Text;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Selects the character filter that Insert applies; text assigned through the property is not
/// filtered. Password accepts the same characters as Standard but is masked in the label and kept
/// off the clipboard.
/// </summary>
public enum ContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,
    Name = 4,
    EmailAddress = 5,
    Password = 6,
    Pin = 7,
}

/// <summary>
/// A single line of editable text: pressing it focuses it and places the caret, dragging selects, keys edit
/// (characters from the host's text input, or from the keys themselves; Backspace, Delete, arrows with Shift
/// to select, Home, End, Ctrl+A/C/X/V with the UI's clipboard), Return submits and ends editing, Escape ends
/// editing and restores the text it started with. The caret and selection are images under the text.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private string text = "";
    /// <summary>
    /// Snapshot taken when focus begins; Escape puts it back.
    /// </summary>
    private string textBeforeEdit = "";
    private int caret;
    /// <summary>
    /// The end of the selection that stays put while the caret moves. It may lie on either side of
    /// the caret, and equals it when nothing is selected.
    /// </summary>
    private int anchor;
    /// <summary>
    /// Unscaled time of the last focus, press or key move; restarting the blink there keeps the
    /// caret lit right after it moves.
    /// </summary>
    private float blinkStart;
    private Image? caretImage;
    private Image? selectionImage;

    [SerializeField] private Label? textComponent;

    public Label? TextComponent { get => textComponent; set => textComponent = value; }

    /// <summary>Shown while the text is empty.</summary>
    [SerializeField] private Graphic? placeholder;

    public Graphic? Placeholder { get => placeholder; set => placeholder = value; }

    [SerializeField] private ContentType contentType;

    public ContentType ContentType { get => contentType; set => contentType = value; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    [SerializeField] private int characterLimit;

    /// <summary>
    /// Lowering the limit leaves the present text alone; it is applied by the next insertion or
    /// assignment.
    /// </summary>
    public int CharacterLimit { get => characterLimit; set => characterLimit = value; }

    [SerializeField] private bool readOnly;

    /// <summary>
    /// Stops insertion and deletion and hides the caret, while selecting, copying and assigning
    /// Text still work.
    /// </summary>
    public bool ReadOnly { get => readOnly; set => readOnly = value; }

    [SerializeField] private char asteriskChar = '*';

    public char AsteriskChar { get => asteriskChar; set => asteriskChar = value; }

    [SerializeField] private float caretBlinkRate = 0.85f;

    /// <summary>
    /// Full blinks per second, lit for the first half of each: 0.5 gives one second on, one second
    /// off. Zero or less keeps the caret lit.
    /// </summary>
    public float CaretBlinkRate { get => caretBlinkRate; set => caretBlinkRate = value; }

    [SerializeField] private float caretWidth = 1f;

    public float CaretWidth { get => caretWidth; set => caretWidth = value; }

    [SerializeField] private Color caretColor = new(0.2f, 0.2f, 0.2f);

    public Color CaretColor { get => caretColor; set => caretColor = value; }

    [SerializeField] private Color selectionColor = new(0.66f, 0.8f, 1f, 0.75f);

    public Color SelectionColor { get => selectionColor; set => selectionColor = value; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmitText { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public int CaretPosition
    {
        get => caret;
        // Moves both ends, which drops the selection; SelectionFocusPosition moves the caret alone
        // and so extends it.
        set => caret = anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionFocusPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>
    /// Works in either direction: anchor 5 and caret 2 give start 2, length 3.
    /// </summary>
    public string SelectedText => text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        // Returning when already focused also protects textBeforeEdit from being overwritten in
        // the middle of an edit.
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
            return;
        // Set before the selection changes, so a handler that calls back into this method stops at
        // the guard above.
        IsFocused = true;
        textBeforeEdit = text;
        blinkStart = Engine.Time.UnscaledTime;
        EventSystem.Current?.SetSelectedGameObject(GameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        // Cleared before the event is raised, so a nested call from a handler returns early and
        // OnEndEdit runs once per edit.
        IsFocused = false;
        anchor = caret;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Refresh();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable())
            return;
        // Read before activation sets it: Shift extends the selection only when the field already
        // had focus.
        var wasFocused = IsFocused;
        ActivateInputField();
        var index = IndexAt(eventData.Position);
        caret = index;
        if (!(wasFocused && Shift()))
            anchor = index;
        blinkStart = Engine.Time.UnscaledTime;
        Refresh();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsFocused || eventData.Button != PointerButton.Left)
            return;
        // Only the caret follows the pointer; the anchor stays where the press put it, which makes
        // the selection.
        caret = IndexAt(eventData.Position);
        Refresh();
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused)
            ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        // Losing the selection keeps the edited text; only Escape restores the old one.
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
            return;
        var input = Engine.Input;
        var ui = Engine.UI;
        var control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        var shift = Shift();
        // Typed text from the host wins; without any this frame, key presses become characters.
        var typedText = ui.HostProvidesTextInput ? ui.TakeTypedText() : "";
        // When the host supplied text, key presses must not produce characters too, or each letter
        // would be entered twice.
        var mapKeys = typedText.Length == 0;
        foreach (var e in input.FrameEvents)
        {
            if (e.Kind != InputEventKind.KeyDown)
                continue;
            switch (e.Key)
            {
                // Submit is raised before end-edit. Returning here drops the frame's remaining key
                // events and any host text already taken.
                case KeyCode.Return or KeyCode.KeypadEnter:
                    OnSubmitText.Invoke(text);
                    DeactivateInputField();
                    eventData.Use();
                    return;
                case KeyCode.Escape:
                    // Restoring raises OnValueChanged if the text differs, and OnEndEdit then
                    // receives the restored text.
                    SetText(textBeforeEdit, notify: true);
                    DeactivateInputField();
                    eventData.Use();
                    return;
                case KeyCode.Backspace:
                    // A removed selection uses up the key press, so no further character is
                    // deleted.
                    if (!DeleteSelection() && caret > 0 && !ReadOnly)
                    {
                        // The caret moves first so that change handlers see its final place: "abc"
                        // with caret 2 becomes "ac" with caret 1.
                        caret--;
                        anchor = caret;
                        SetText(text.Remove(caret, 1), notify: true);
                    }
                    break;
                case KeyCode.Delete:
                    if (!DeleteSelection() && caret < text.Length && !ReadOnly)
                        SetText(text.Remove(caret, 1), notify: true);
                    break;
                case KeyCode.LeftArrow:
                    Move(caret - 1, shift);
                    break;
                case KeyCode.RightArrow:
                    Move(caret + 1, shift);
                    break;
                case KeyCode.Home or KeyCode.UpArrow:
                    Move(0, shift);
                    break;
                case KeyCode.End or KeyCode.DownArrow:
                    Move(text.Length, shift);
                    break;
                case KeyCode.A when control:
                    SelectAll();
                    break;
                case KeyCode.C when control:
                    if (caret != anchor && ContentType != ContentType.Password)
                        ui.Clipboard.Text = SelectedText;
                    break;
                case KeyCode.X when control:
                    if (caret != anchor && ContentType != ContentType.Password && !ReadOnly)
                    {
                        // Copied before deleting, since deletion collapses the range that
                        // SelectedText reads.
                        ui.Clipboard.Text = SelectedText;
                        DeleteSelection();
                    }
                    break;
                case KeyCode.V when control:
                    Insert(ui.Clipboard.Text);
                    break;
                default:
                    // Letters such as A or C land here when Control is up, because their own cases
                    // require it.
                    if (!control && mapKeys && KeyText.Of(e.Key, shift) is { } c)
                        Insert(c.ToString());
                    break;
            }
        }
        // Host text goes in after the frame's keys, so a Backspace in the same frame acts on the
        // earlier text.
        Insert(typedText);
        eventData.Use();
        Refresh();
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Inserts text at the caret, replacing the selection, keeping only characters the content type allows and the limit.</summary>
    public void Insert(string input)
    {
        if (string.IsNullOrEmpty(input) || ReadOnly)
            return;
        // Done first so that the limit and filter are judged without the selected text: a full
        // field with two characters selected has room for two.
        DeleteSelection();
        var builder = new StringBuilder();
        foreach (var c in input)
        {
            if (c is '\n' or '\r' or '\t' || char.IsControl(c))
                continue;
            // The text as it would be with this character added to those accepted so far. Typing
            // ".5" at the end of "1.2" as a decimal rejects the second point and yields "1.25".
            var candidate = text.Insert(caret, builder.ToString() + c);
            if (CharacterLimit > 0 && candidate.Length > CharacterLimit)
                break;
            if (Allowed(candidate, caret + builder.Length, c))
                builder.Append(c);
        }
        if (builder.Length == 0)
            return;
        // Keeps the insertion index, because the caret is moved past the new text before SetText
        // notifies handlers.
        var at = caret;
        caret = anchor = at + builder.Length;
        SetText(text.Insert(at, builder.ToString()), notify: true);
    }

    /// <summary>
    /// The index is where the character would land. A minus must land at 0 with no other minus
    /// after it: "5" can become "-5", but not "--5".
    /// </summary>
    private bool Allowed(string candidate, int index, char c) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !candidate[1..].Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !candidate[1..].Contains('-')) || (c == '.' && candidate.Count(x => x == '.') == 1),
        ContentType.Pin => char.IsAsciiDigit(c),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.Name => char.IsLetter(c) || c is ' ' or '\'' or '-',
        ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "@.!#$%&'*+-/=?^_`{|}~".Contains(c),
        _ => true,
    };

    private bool DeleteSelection()
    {
        if (caret == anchor || ReadOnly)
            return false;
        var start = Math.Min(caret, anchor);
        var length = Math.Abs(caret - anchor);
        caret = anchor = start;
        SetText(text.Remove(start, length), notify: true);
        return true;
    }

    private void Move(int to, bool select)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!select)
            anchor = caret;
        blinkStart = Engine.Time.UnscaledTime;
    }

    private bool Shift() => Engine.Input.GetKey(KeyCode.LeftShift) || Engine.Input.GetKey(KeyCode.RightShift);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        // Compared after truncation: with limit 3 and text "abc", assigning "abcd" raises no
        // event.
        if (value == text)
        {
            Refresh();
            return;
        }
        text = value;
        // Both indices must fit the shorter text before Refresh or a handler uses them;
        // SelectedText would throw otherwise.
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    private int IndexAt(Vector2 screenPoint)
    {
        // Without a label, or when the point cannot be mapped onto it, the caret goes to the end.
        if (TextComponent is null || !UIGeometry.ScreenPointToLocalPoint(TextComponent.RectTransform, screenPoint, out var local))
            return text.Length;
        return Math.Clamp(TextComponent.Layout.CaretIndexAt(local), 0, text.Length);
    }

    private void Refresh()
    {
        if (TextComponent is null || !IsAlive)
            return;
        // Typed tags must stay literal, so that the label's caret positions match indices into the
        // text.
        TextComponent.SupportRichText = false;
        // The mask has one character per text character, which keeps caret indices valid for
        // passwords.
        TextComponent.Text = ContentType == ContentType.Password ? new string(AsteriskChar, text.Length) : text;
        if (Placeholder is not null)
            Placeholder.Enabled = text.Length == 0;
        UpdateCaretVisuals();
    }

    private void UpdateCaretVisuals()
    {
        if (!IsFocused)
        {
            if (caretImage is not null)
                caretImage.Enabled = false;
            if (selectionImage is not null)
                selectionImage.Enabled = false;
            return;
        }
        var label = TextComponent!;
        // Markers are made on the first focused refresh and reused; unfocused fields only hide
        // existing ones.
        caretImage ??= CreateMarker("Caret");
        selectionImage ??= CreateMarker("Selection");
        var layout = label.Layout;
        var font = label.ResolvedFont;
        var size = label.ResolvedFontSize;
        // Descent is counted as negative below the baseline: ascent 12 and descent -3 give height
        // 15, and adding descent to a caret's Y gives the bottom edge.
        var lineHeight = font.Ascent(size) - font.Descent(size);
        // The layout must offer at least one caret, even for empty text, since Math.Clamp throws
        // when its maximum is below its minimum.
        var at = layout.Carets[Math.Clamp(caret, 0, layout.Carets.Count - 1)];
        var rect = label.RectTransform.Rect;
        var blinkOn = CaretBlinkRate <= 0f || ((Engine.Time.UnscaledTime - blinkStart) * CaretBlinkRate * 2f % 2f) < 1f;
        caretImage.Enabled = caret == anchor && blinkOn && !ReadOnly;
        caretImage.Color = CaretColor;
        Place(caretImage.RectTransform, rect, new Vector2(at.X, at.Y + font.Descent(size)), new Vector2(CaretWidth, lineHeight));
        selectionImage.Enabled = caret != anchor;
        if (caret != anchor)
        {
            var from = layout.Carets[Math.Clamp(Math.Min(caret, anchor), 0, layout.Carets.Count - 1)];
            var to = layout.Carets[Math.Clamp(Math.Max(caret, anchor), 0, layout.Carets.Count - 1)];
            selectionImage.Color = SelectionColor;
            Place(selectionImage.RectTransform, rect, new Vector2(from.X, from.Y + font.Descent(size)), new Vector2(MathF.Max(to.X - from.X, 1f), lineHeight));
        }
    }

    private Image CreateMarker(string name)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(TextComponent!.Transform, false);
        var image = go.AddComponent<Image>();
        // Keeps the marker from catching pointer presses meant for the field.
        image.RaycastTarget = false;
        var rt = image.RectTransform;
        // With anchors and pivot at zero, the anchored position is the marker's lower-left corner
        // measured from the label's, as Place assumes.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        return image;
    }

    /// <summary>Places a marker at a point of the text's local space (anchored to the text rectangle's lower-left corner).</summary>
    private static void Place(RectTransform marker, Rect textRect, Vector2 lowerLeft, Vector2 size)
    {
        marker.SizeDelta = size;
        // For a rectangle starting at (-50, -10), the local point (-20, -5) becomes (30, 5).
        marker.AnchoredPosition = lowerLeft - textRect.Min;
    }
}
