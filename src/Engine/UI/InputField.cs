using Nightstep.Engine.Input;

namespace Nightstep.Engine.UI;

public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign first.</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters (filtered by <see cref="ContentType"/>, at
/// most <see cref="CharacterLimit"/>) are added, Backspace deletes the last one, Enter or a press elsewhere
/// ends the edit. <see cref="TextComponent"/> shows the value; <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Behaviour, IPointerClickHandler
{
    string value = "";

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;

    public string Value
    {
        get => value;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == this.value) return;
            this.value = v;
            Show();
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Whether the caret shows now (it blinks twice a second while focused).</summary>
    public bool CaretVisible => IsFocused && (int)(Clock.RealTime * 2.0) % 2 == 0;

    public void OnPointerClick(PointerEventData e) => Focus();

    public void Focus()
    {
        if (IsFocused) return;
        var ui = UiSystem.Current;
        if (ui.FocusedField is { } other && other != this) other.EndEdit();
        IsFocused = true;
        ui.FocusedField = this;
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var ui = UiSystem.Current;
        if (ui.FocusedField == this) ui.FocusedField = null;
        EditEnded?.Invoke(value);
    }

    protected override void OnStart() => Show();
    protected override void OnDisabled() => EndEdit();

    protected override void OnFrame()
    {
        if (!IsFocused) return;
        var typed = Input.TypedText;
        if (typed.Length > 0)
        {
            var next = value;
            foreach (var c in typed)
            {
                if (CharacterLimit > 0 && next.Length >= CharacterLimit) break;
                if (Accepts(next, c)) next += c;
            }
            Value = next;
        }
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0) Value = value[..^1];
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    bool Accepts(string current, char c) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && current.Length == 0) || (c == '.' && !current.Contains('.')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    void Show()
    {
        if (TextComponent is { } t) t.Value = value;
        if (Placeholder is { } p) p.SceneObject.SetActive(value.Length == 0);
    }
}
