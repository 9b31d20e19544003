using System.Numerics;
using System.Text;
using Kesta.Engine.Input;
using Kesta.Engine.Scene;

namespace Kesta.Engine.UI;

/// <summary>
/// A single-line text field. A press on it selects it (through the event system) and puts the caret at the end;
/// while selected it takes the keyboard's typed characters and editing keys (Backspace, Delete, Left, Right, Home,
/// End, with Shift to extend the selection, select-all, Enter to submit, Escape to leave). Characters the content
/// type refuses, and characters past the limit, are dropped. The text component shows the text, the placeholder
/// shows while it is empty; the caret and selection are drawn as two images it adds under the text component.
/// </summary>
public sealed partial class InputField : ScriptBehaviour, ISelectHandler, IDeselectHandler, IPointerDownHandler
{
    [Persistent] private string text = string.Empty;
    [Persistent] private Text? textComponent;
    [Persistent] private Graphic? placeholder;
    [Persistent] private InputContentType contentType;
    [Persistent] private int characterLimit;
    [Persistent] private bool interactable = true;
    [Persistent] private float caretBlinkRate = 0.5f;
    [Persistent] private float caretWidth = 3f;
    [Persistent] private Color caretColor = new(0.1f, 0.1f, 0.1f, 1f);
    [Persistent] private Color selectionColor = new(0.65f, 0.8f, 1f, 0.75f);

    private int caret, anchor;
    private bool focused;
    private double lastEdit;
    private Image? caretImage, selectionImage;

    /// <summary>Raised with the new text after every change (typing, deleting, or a script setting it).</summary>
    public EngineEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public EngineEvent<string> Submitted { get; } = new();

    /// <summary>Setting it keeps only what the content type and the limit accept.</summary>
    public string Text { get => text; set => SetText(value, notify: true); }

    public Text? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }

    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    /// <summary>Changing it filters the current text again.</summary>
    public InputContentType ContentType { get => contentType; set { contentType = value; SetText(text, notify: true); } }

    /// <summary>The most characters the field holds; 0 means no limit. Negative values are refused.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            characterLimit = value;
            SetText(text, notify: true);
        }
    }

    public bool Interactable { get => interactable; set => interactable = value; }

    public bool IsFocused => focused;

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition { get => caret; set { caret = anchor = Math.Clamp(value, 0, text.Length); lastEdit = Now; } }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Selects the field (through the event system when there is one) so it takes typing.</summary>
    public void ActivateInputField()
    {
        if (!interactable) return;
        if (UI.EventSystem.Current is { } es) es.SetSelected(SceneObject);
        if (!focused) Focus();
    }

    public void DeactivateInputField()
    {
        if (UI.EventSystem.Current is { } es && es.CurrentSelected == SceneObject) es.SetSelected(null);
        focused = false;
        anchor = caret;
        Refresh();
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Refresh();
    }

    public void OnSelect(PointerEventData eventData)
    {
        if (interactable) Focus();
    }

    public void OnDeselect(PointerEventData eventData)
    {
        focused = false;
        anchor = caret;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || !focused) return;
        caret = anchor = CaretAt(eventData);
        lastEdit = Now;
        Refresh();
    }

    private void Focus()
    {
        focused = true;
        caret = anchor = text.Length;
        lastEdit = Now;
        Refresh();
    }

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnDisabled()
    {
        focused = false;
        Refresh();
    }

    protected internal override void OnFrame()
    {
        if (!focused) return;
        var strokes = KeyboardInput.For(Runtime).Strokes;
        for (int i = 0; i < strokes.Count && focused; i++) Apply(strokes[i]);
        UpdateCaret();
    }

    private void Apply(in KeyStroke s)
    {
        switch (s.Key)
        {
            case TextKey.None: Insert(s.Character); break;
            case TextKey.Backspace:
                if (caret != anchor) DeleteSelection();
                else if (caret > 0) { caret--; anchor = caret; Remove(caret, 1); }
                break;
            case TextKey.Delete:
                if (caret != anchor) DeleteSelection();
                else if (caret < text.Length) Remove(caret, 1);
                break;
            case TextKey.Left: MoveCaret(caret != anchor && !s.Shift ? SelectionStart : caret - 1, s.Shift); break;
            case TextKey.Right: MoveCaret(caret != anchor && !s.Shift ? SelectionEnd : caret + 1, s.Shift); break;
            case TextKey.Home: MoveCaret(0, s.Shift); break;
            case TextKey.End: MoveCaret(text.Length, s.Shift); break;
            case TextKey.SelectAll: SelectAll(); break;
            case TextKey.Enter:
                Submitted.Invoke(text);
                DeactivateInputField();
                break;
            case TextKey.Escape: DeactivateInputField(); break;
        }
        lastEdit = Now;
    }

    private void MoveCaret(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        Refresh();
    }

    private void Insert(char c)
    {
        int start = SelectionStart, end = SelectionEnd;
        string without = text.Remove(start, end - start);
        if (!Accepts(without, start, c)) return;
        caret = anchor = start + 1;
        SetText(without.Insert(start, c.ToString()), notify: true, keepCaret: true);
    }

    private void DeleteSelection()
    {
        int start = SelectionStart, count = SelectionEnd - start;
        caret = anchor = start;
        Remove(start, count);
    }

    private void Remove(int at, int count)
    {
        if (count <= 0) return;
        SetText(text.Remove(at, count), notify: true, keepCaret: true);
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="at"/> of <paramref name="current"/>.</summary>
    private bool Accepts(string current, int at, char c)
    {
        if (char.IsControl(c)) return false;
        if (characterLimit > 0 && current.Length >= characterLimit) return false;
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || c == '-' && at == 0 && !current.StartsWith('-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return !(at == 0 && current.StartsWith('-'));
                if (c == '-') return at == 0 && !current.StartsWith('-');
                return c == '.' && !current.Contains('.') && !(at == 0 && current.StartsWith('-'));
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= string.Empty;
        var sb = new StringBuilder(value.Length);
        foreach (var c in value)
            if (Accepts(sb.ToString(), sb.Length, c)) sb.Append(c);
        string next = sb.ToString();
        bool changed = next != text;
        text = next;
        if (!keepCaret) caret = anchor = text.Length;
        caret = Math.Clamp(caret, 0, text.Length);
        anchor = Math.Clamp(anchor, 0, text.Length);
        Refresh();
        if (changed && notify) ValueChanged.Invoke(text);
    }

    private double Now => EngineRuntime() is { } rt ? rt.Time.RealTimeSinceStart : 0;

    private Platform.EngineRuntime? EngineRuntime() => IsDestroyed ? null : Platform.EngineRuntime.Current;
}
