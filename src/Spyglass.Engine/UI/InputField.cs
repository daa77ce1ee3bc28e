using Spyglass.Engine.Events;
using Spyglass.Engine.Input;

namespace Spyglass.Engine.UI;

/// <summary>
/// A one-line text field. Pressing it focuses it (it becomes the selected object); while focused it
/// takes the frame's typed text at the caret, Backspace and Delete (repeating while held), Left, Right,
/// Home and End. Enter ends editing; Escape restores the text from before editing and ends it; pressing
/// anything else ends it too. <see cref="OnValueChanged"/> fires on every change, <see cref="OnEndEdit"/>
/// once per end of editing. Keys are read in Update.
/// </summary>
public class InputField : Selectable
{
    private string text = "";
    private string textAtFocus = "";
    private int caret;
    private Key repeatKey;
    private double repeatAt;

    /// <summary>The label that shows the text (and the caret).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>
    /// What the label draws for the text (e.g. Arabic shaped for drawing); <see cref="Text"/> stays as
    /// typed. Null draws the text itself.
    /// </summary>
    public Func<string, string>? DisplayText { get; set; }

    /// <summary>Which typed or pasted characters the field takes (besides dropping control characters); null takes all.</summary>
    public Func<char, bool>? AcceptCharacter { get; set; }

    /// <summary>The field's value. Setting it cuts it to the limit, updates the label and fires <see cref="OnValueChanged"/> if it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Caret index into <see cref="Text"/>, 0..length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            ShowCaret();
        }
    }

    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable()) return;
        IsFocused = true;
        textAtFocus = text;
        caret = text.Length;
        repeatKey = Key.None;
        Select();
        ShowCaret();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        if (TextComponent is { } t) t.CaretIndex = -1;
        OnEndEdit.Invoke(text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Game.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        Insert(input.TypedText);
        if (input.GetKeyDown(Key.V) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
            Insert(Game.Platform.ClipboardReader() ?? "");
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        EditKeys(input);
    }

    private void EditKeys(InputState input)
    {
        var now = Game.Time.UnscaledTime;
        foreach (var key in EditingKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            Edit(key);
            repeatKey = key;
            repeatAt = now + 0.5;
            return;
        }
        if (repeatKey == Key.None) return;
        if (!input.GetKey(repeatKey)) { repeatKey = Key.None; return; }
        if (now < repeatAt) return;
        Edit(repeatKey);
        repeatAt = Math.Max(repeatAt + 0.05, now - 0.05);
    }

    private static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when caret > 0:
                var from = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? caret - 2 : caret - 1;
                var count = caret - from;
                caret = from;
                SetText(text.Remove(from, count), true);
                break;
            case Key.Delete when caret < text.Length:
                SetText(text.Remove(caret, StepAt(caret)), true);
                break;
            case Key.Left:
                CaretPosition = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? caret - 2 : caret - 1;
                break;
            case Key.Right:
                CaretPosition = caret + (caret < text.Length ? StepAt(caret) : 0);
                break;
        }
    }

    // One character, or two for a surrogate pair.
    private int StepAt(int i) => i + 1 < text.Length && char.IsSurrogatePair(text[i], text[i + 1]) ? 2 : 1;

    private void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var room = CharacterLimit > 0 ? CharacterLimit - text.Length : int.MaxValue;
        if (room <= 0) return;
        Span<char> buffer = typed.Length <= 256 ? stackalloc char[typed.Length] : new char[typed.Length];
        var n = 0;
        foreach (var ch in typed)
        {
            if (char.IsControl(ch) || n >= room || AcceptCharacter?.Invoke(ch) == false) continue;
            buffer[n++] = ch;
        }
        if (n > 0 && char.IsHighSurrogate(buffer[n - 1])) n--; // never keep half a character
        if (n == 0) return;
        var added = new string(buffer[..n]);
        var at = caret;
        caret += n;
        SetText(text.Insert(at, added), true);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            var cut = CharacterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == text) return;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        ShowText();
        if (notify) OnValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (TextComponent is { } t) t.Value = DisplayText?.Invoke(text) ?? text;
        if (Placeholder is { } p) p.Enabled = text.Length == 0;
        ShowCaret();
    }

    // A display form that reorders the text (right-to-left) puts the caret at the mirrored place.
    private int DisplayCaret(string shown)
    {
        if (shown == text || text.Length == 0) return caret;
        return Math.Clamp((int)MathF.Round(shown.Length * (1 - caret / (float)text.Length)), 0, shown.Length);
    }

    private void ShowCaret()
    {
        if (TextComponent is not { } t) return;
        t.CaretIndex = IsFocused ? DisplayCaret(t.Value) : -1;
        t.CaretColor = CaretColor;
        t.CaretBlinkStart = Game.Time.UnscaledTime;
    }
}
