using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Scenes.Screens;

/// <summary>
/// The game's one set of UI builders: rectangles, labels, buttons and dialogs on a canvas. Each comes placed by a
/// callback on its rect transform, or (the ad overlay's and the services' plainer forms) by anchor, position and size.
/// </summary>
internal static class Ui
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
    public static readonly Vector2 MiddleLeft = new(0f, 0.5f);
    public static readonly Vector2 MiddleRight = new(1f, 0.5f);

    public static GameObject Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>An empty rectangle that groups other elements.</summary>
    public static GameObject Group(Transform parent, string name, Action<RectTransform> place)
    {
        var go = new GameObject(name, parent);
        place(go.AddComponent<RectTransform>());
        return go;
    }

    /// <summary>A group stretched over its parent.</summary>
    public static GameObject Fill(Transform parent, string name) => Group(parent, name, r => r.Stretch());

    public static Image Box(Transform parent, string name, Color colour, Action<RectTransform> place, float radius = 0f)
    {
        var go = Group(parent, name, place);
        var image = go.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Color colour, Action<RectTransform> place,
        TextAlignment alignment = TextAlignment.Center, bool outline = false)
    {
        var go = Group(parent, name, place);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Outline = outline;
        return text;
    }

    /// <summary>A rounded button with a centred label; the label is a child named "Text".</summary>
    public static Button Button(Transform parent, string name, string label, Color colour, Action<RectTransform> place,
        Action? onClick = null, Color? labelColour = null, float fontSize = 40f)
    {
        var image = Box(parent, name, colour, place, 22f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(image.Transform, "Text", label, fontSize, labelColour ?? PlayUiStyle.Paper, r => r.Stretch(8f));
        if (onClick is not null)
            button.OnClick += onClick;
        return button;
    }

    /// <summary>A full-screen dimmed overlay with a centred card; returns the overlay (the panel object) and the card.</summary>
    public static (GameObject Panel, Transform Card) Dialog(Transform parent, string name, Vector2 cardSize, string title, Color titleColour)
    {
        var panel = Box(parent, name, PlayUiStyle.Dim, r => r.Stretch()).GameObject;
        var edge = Box(panel.Transform, "CardEdge", PlayUiStyle.CardEdge, r => r.Anchor(Centre, Vector2.Zero, cardSize + new Vector2(8, 8)), 32f);
        edge.RaycastTarget = false;
        var card = Box(panel.Transform, "Card", PlayUiStyle.Card, r => r.Anchor(Centre, Vector2.Zero, cardSize), 28f);
        Label(card.Transform, "Title", title, 64f, titleColour, r => r.Anchor(TopCentre, new Vector2(0, 36), new Vector2(cardSize.X - 80, 84)));
        panel.AddComponent<Gameplay.DialogFit>();
        return (panel, card.Transform);
    }

    /// <summary>Takes a dialog's finished layout as the one its fit shrinks from in narrow windows.</summary>
    public static void FitDialog(GameObject panel)
    {
        if (panel.GetComponent<Gameplay.DialogFit>() is { } fit)
            fit.Capture(panel.Transform.Find("CardEdge")!.GameObject, panel.Transform.Find("Card")!.GameObject);
    }

    // ---- placed by anchor, position and size ----

    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, bool raycast = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A label with an unplaced rect transform, returned for the caller to place.</summary>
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

    /// <summary>A plain rounded button with a white label (a child named "Label").</summary>
    public static Button Button(Transform parent, string name, string label, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, position, size, pivot);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 14f;
        var button = go.AddComponent<Button>();
        Label(go.Transform, "Label", label, fontSize, Color.White).Stretch();
        return button;
    }
}
