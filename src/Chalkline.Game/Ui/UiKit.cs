using Chalkline.Engine;
using Chalkline.Engine.UI;

namespace Chalkline.Game.Ui;

/// <summary>Small builders for the screens: canvases, rounded panels, labels and buttons in one style.</summary>
public static class UiKit
{
    public const float ButtonRadius = 44f;

    public static GameObject Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>A full screen: a canvas with its backdrop, for the panels of a screen scene.</summary>
    public static Transform Screen(World world, Color backdrop)
    {
        var canvas = Canvas(world, "Canvas");
        Fill(world, canvas.Transform, "Backdrop", backdrop);
        return canvas.Transform;
    }

    /// <summary>An empty layout rectangle: a place kept for something built later.</summary>
    public static GameObject Area(World world, Transform parent, string name, float x, float y, float width, float height)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        return obj;
    }

    public static Image Panel(World world, Transform parent, string name, float x, float y, float width, float height, Color color, float radius = 36f)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A panel filling its parent (a backdrop or an overlay), drawn and hit over the whole window whatever its shape.</summary>
    public static Image Fill(World world, Transform parent, string name, Color color)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch().FillsWindow = true;
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label whose text comes from the table by <paramref name="key"/>; it keeps the key (see <see cref="TextKey"/>).</summary>
    public static Text Label(World world, Texts texts, Transform parent, string name, string key, float x, float y, float width, float height,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var text = Value(world, parent, name, "", x, y, width, height, fontSize, color, alignment);
        Keyed(text, texts, key);
        return text;
    }

    /// <summary>A label for a value that is no text of the table: a count, or a line a component writes later.</summary>
    public static Text Value(World world, Transform parent, string name, string value, float x, float y, float width, float height,
        float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    public static Image Icon(World world, Transform parent, string name, string sprite, float x, float y, float size, Color color)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, size, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A wide button: a rounded panel with its caption on a "Text" child.</summary>
    public static Button Button(World world, Texts texts, Transform parent, string name, string key, float x, float y, float width, float height,
        Color color, Action onPress, float fontSize = 64f)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = ButtonRadius;
        image.Outline = Palette.Outline;
        var button = obj.AddComponent<Button>();
        button.AddListener(onPress);

        var textObject = world.CreateObject("Text", obj.Transform);
        textObject.AddComponent<RectTransform>().Stretch(8f);
        var text = textObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = Palette.TextLight;
        Keyed(text, texts, key);
        return button;
    }

    /// <summary>Size of the captions under icons: the smallest that still reads on a phone-sized window.</summary>
    public const float CaptionSize = 44f;

    /// <summary>A square button with an icon above a short caption on its "Text" child.</summary>
    public static Button IconButton(World world, Texts texts, Transform parent, string name, string sprite, string key, float x, float y, float size,
        Color color, Action onPress) => IconButton(world, texts, parent, name, sprite, key, x, y, size, size, color, onPress);

    /// <summary>A button with an icon above a short caption on its "Text" child; wide enough for the caption in either language.</summary>
    public static Button IconButton(World world, Texts texts, Transform parent, string name, string sprite, string key, float x, float y, float width,
        float height, Color color, Action onPress)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().SetRect(x, y, width, height);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = MathF.Min(width, height) * 0.28f;
        image.Outline = Palette.Outline;
        var button = obj.AddComponent<Button>();
        button.AddListener(onPress);

        var iconSize = height * 0.46f;
        Icon(world, obj.Transform, "Icon", sprite, (width - iconSize) * 0.5f, height * 0.08f, iconSize, Palette.TextLight);
        var textObject = world.CreateObject("Text", obj.Transform);
        // The caption keeps clear of the rounded corners beside it.
        textObject.AddComponent<RectTransform>().SetRect(width * 0.06f, height * 0.56f, width * 0.88f, height * 0.4f);
        var text = textObject.AddComponent<Text>();
        text.FontSize = CaptionSize;
        text.Color = Palette.TextLight;
        Keyed(text, texts, key);
        return button;
    }

    private static void Keyed(Text text, Texts texts, string key)
    {
        var textKey = text.GameObject.AddComponent<TextKey>();
        textKey.Key = key;
        textKey.Apply(texts);
    }
}
