using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Builders for UI objects, so scene content reads as a layout rather than as component plumbing.</summary>
public static class Ui
{
    /// <summary>A root object with a screen-space canvas.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A root object with a world-space canvas of <paramref name="size"/> canvas units at <paramref name="metresPerUnit"/>.</summary>
    public static Canvas WorldCanvas(string name, Transform? parent, Vector2 size, float metresPerUnit = 0.01f)
    {
        var obj = new SceneObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldSize = size;
        canvas.WorldUnitsPerUnit = metresPerUnit;
        return canvas;
    }

    /// <summary>An element anchored at one point of its parent (0..1 each way), its pivot at the same point.</summary>
    public static UiRect Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element that covers its parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public static UiRect Stretched(string name, Transform parent, float inset = 0f)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.Stretch();
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    /// <summary>
    /// The part of its parent that a screen's content keeps to: the whole parent, inset by <paramref name="inset"/>,
    /// narrowed to <paramref name="maxAspect"/> on a wide window and lowered to <paramref name="minAspect"/> on a tall
    /// one, centred. Backdrops and full-screen panels stay outside it; buttons, texts and panels go inside.
    /// </summary>
    public static UiRect SafeArea(Transform parent, float maxAspect, float minAspect, float inset = 0f)
    {
        var rect = Stretched("safe area", parent, inset);
        rect.MaxAspect = maxAspect;
        rect.MinAspect = minAspect;
        return rect;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var image = Element(name, parent, anchor, position, size).Owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A full-cover image that catches every click meant for what lies beneath it.</summary>
    public static Image BlockingPanel(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var image = Stretched(name, parent).Owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    public static UiText Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var t = Element(name, parent, anchor, position, size).Owner.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    public static TextLabel Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color)
    {
        var t = Element(name, parent, anchor, position, size).Owner.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    /// <summary>A button with a background image; add a label as its child for a caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color, Action? onClick = null)
    {
        var image = Image(name, parent, anchor, position, size, sprite, color);
        var button = image.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A centred caption over a button (or any element): a label stretched over it.</summary>
    public static TextLabel Caption(Transform parent, string text, float fontSize, Color color, bool bold = true)
    {
        var label = Stretched("caption", parent).Owner.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
