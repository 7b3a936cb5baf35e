using System.Numerics;
using System.Text;

namespace Chalkline.Engine.UI;

/// <summary>The root of a UI tree, drawn over the scene; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    internal override void OnAttached() => World.UI.Add(this);
}

/// <summary>Anything drawn in the UI.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>A modal panel: a pointer that goes down on it belongs to the UI.</summary>
    public bool BlocksPointer { get; set; }

    public RectTransform? RectTransform => GetComponent<RectTransform>();
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal override void OnAttached() => World.UI.Add(this);
}

public enum FillMethod
{
    /// <summary>Drawn whole; the fill fraction is ignored.</summary>
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture: a rounded panel, or a named icon the host draws, with a tint and a fill fraction.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>Name of a picture made in code (an icon), or "" for a plain panel.</summary>
    public string Sprite { get; set; } = "";

    public float CornerRadius { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Outline drawn round the panel; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A text label. The host keeps its encoded form until <see cref="Version"/> changes.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    public string Value
    {
        get => value;
        set
        {
            if (string.Equals(this.value, value, StringComparison.Ordinal))
            {
                return;
            }

            this.value = value ?? "";
            Version++;
        }
    }

    public float FontSize { get; set; } = 48f;

    /// <summary>The size the label is drawn at in reference units: its own, times its panel's zoom.</summary>
    public float DrawnFontSize => FontSize * (RectTransform?.Magnification ?? 1f);
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Wrap { get; set; } = true;
    public int Version { get; private set; }

    /// <summary>
    /// A number whose changes the host may draw counting from the old value to the new. Only the
    /// drawing counts: <see cref="Value"/> holds the true number from the moment it is written.
    /// </summary>
    public bool Counting { get; set; }
}

/// <summary>A control with press handlers, run in the order they were added, when it is clicked.</summary>
public sealed class Button : Component
{
    private readonly List<Action> handlers = new();

    public bool Interactable { get; set; } = true;

    /// <summary>True while the pointer that went down on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    public int HandlerCount => handlers.Count;

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Runs the press handlers, as a click does.</summary>
    public bool Press()
    {
        if (!Interactable || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        // A handler may add handlers (set-up code binds more on press); run those of this moment.
        var count = handlers.Count;
        for (var i = 0; i < count && i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Debug.LogError($"press handler of '{Name}' failed: {e}");
            }
        }

        return true;
    }

    internal override void OnAttached() => World.UI.Add(this);
}

/// <summary>A one-line text entry that takes typed text while focused.</summary>
public sealed class InputField : Component
{
    private readonly List<Action<string>> changeHandlers = new();
    private readonly StringBuilder buffer = new();

    public string Text
    {
        get => buffer.ToString();
        set
        {
            buffer.Clear();
            buffer.Append(value);
            Caret = buffer.Length;
            Notify();
        }
    }

    public string Placeholder { get; set; } = "";
    public int CharacterLimit { get; set; } = 500;
    public bool Multiline { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused { get; internal set; }
    public int Caret { get; private set; }

    /// <summary>The label the host draws the text into.</summary>
    public Text? TextComponent { get; set; }

    public void AddChangeListener(Action<string> handler) => changeHandlers.Add(handler);

    public void Focus() => World.UI.Focus(this);

    internal void Type(string typed)
    {
        var changed = false;
        foreach (var c in typed)
        {
            if (buffer.Length >= CharacterLimit || char.IsControl(c) && !(Multiline && c == '\n'))
            {
                continue;
            }

            buffer.Insert(Caret, c);
            Caret++;
            changed = true;
        }

        if (changed)
        {
            Notify();
        }
    }

    internal void Backspace()
    {
        if (Caret == 0)
        {
            return;
        }

        var remove = 1;
        if (Caret >= 2 && char.IsLowSurrogate(buffer[Caret - 1]) && char.IsHighSurrogate(buffer[Caret - 2]))
        {
            remove = 2;
        }

        buffer.Remove(Caret - remove, remove);
        Caret -= remove;
        Notify();
    }

    internal void MoveCaret(int delta) => Caret = Math.Clamp(Caret + delta, 0, buffer.Length);

    internal void CaretHome() => Caret = 0;

    internal void CaretEnd() => Caret = buffer.Length;

    private void Notify()
    {
        var text = buffer.ToString();
        if (TextComponent is not null)
        {
            TextComponent.Value = text;
        }

        foreach (var h in changeHandlers)
        {
            h(text);
        }
    }

    internal override void OnAttached() => World.UI.Add(this);
}

/// <summary>A vertically scrolled area: its content element moves with a drag inside it.</summary>
public sealed class ScrollRect : Component
{
    private float offset;

    public RectTransform? Content { get; set; }

    /// <summary>How far the content is scrolled up, in reference units.</summary>
    public float ScrollOffset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxOffset);
            if (Content is not null)
            {
                Content.ScrollOffset = new Vector2(0, -offset);
            }
        }
    }

    public float MaxOffset
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (Content is null || view is null)
            {
                return 0f;
            }

            return MathF.Max(0f, (Content.SizeDelta.Y * view.Magnification) - view.Rect.Height);
        }
    }

    internal override void OnAttached() => World.UI.Add(this);
}
