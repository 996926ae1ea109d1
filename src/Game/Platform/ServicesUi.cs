/*
 * Builds UI elements in code: each call makes a new object under the given parent, gives it a rect
 * transform, then the components that draw or react. Boxes and buttons are placed by their
 * arguments, while a label is left for its caller to place.
 */
using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>Small builders for UI layouts: boxes, labels and buttons on rect transforms.</summary>
internal static class ServicesUi
{
    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool raycast = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        // Written even when false, so a box takes pointer hits only if the caller asks, whatever
        // the component's default.
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Sets no anchor or size: the caller must place the returned rect, as the button builder does
    /// by stretching it.
    /// </summary>
    public static RectTransform Label(Transform parent, string name, string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return rt;
    }

    public static Button Button(Transform parent, string name, string label, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 14f;
        var button = go.AddComponent<Button>();
        // A child stretched over the button, so the caption area follows whatever size was passed.
        Label(go.Transform, "Label", label, fontSize, Color.White).Stretch();
        return button;
    }
}
