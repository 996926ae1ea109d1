using System.Numerics;

namespace Haulroad.Engine;

/// <summary>
/// Tells the player, on screen and over every scene, when progress stops being kept and when it is
/// kept again. Each change is shown once for a few seconds; repeated failures of the same kind are
/// not shown again until saving has recovered.
/// </summary>
public static class SaveNotice
{
    /// <summary>How long a notice stays up, in real seconds: long enough to read twice.</summary>
    public const float ShowSeconds = 6f;

    public const string RecoveredText = "Progress is being saved again.";

    private static SaveNoticeModule M => Runtime.GetModule<SaveNoticeModule>();

    /// <summary>The notice on screen now, or null.</summary>
    public static string? Showing => M.Showing;

    /// <summary>Every notice shown this run, oldest first (diagnostics and tests).</summary>
    public static IReadOnlyList<string> History => M.History;

    /// <summary>Whether progress is being kept right now.</summary>
    public static bool Saving => !M.Failing;

    /// <summary>Progress can no longer be kept, for the reason given in a player's words ("the disk is full").</summary>
    public static void Failed(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        M.Fail(reason);
    }

    /// <summary>Progress is kept again after a failure.</summary>
    public static void Recovered() => M.Recover();

    /// <summary>The text shown for a failure.</summary>
    public static string FailureText(string reason) => $"Progress can't be saved: {reason}";
}

internal sealed class SaveNoticeModule : EngineModule
{
    // Above every scene's canvases, pop-ups included.
    private const int SortOrder = 30000;

    private readonly List<string> history = [];
    private GameObject? root;
    private Text? label;
    private string? pending;
    private double hideAt;

    public string? Showing { get; private set; }

    public IReadOnlyList<string> History => history;

    public bool Failing { get; private set; }

    public void Fail(string reason)
    {
        if (Failing)
            return;
        Failing = true;
        Show(SaveNotice.FailureText(reason));
    }

    public void Recover()
    {
        if (!Failing)
            return;
        Failing = false;
        Show(SaveNotice.RecoveredText);
    }

    private void Show(string text)
    {
        history.Add(text);
        Debug.Log($"Notice: {text}");
        pending = text;
        Showing = text;
        hideAt = Runtime.World.Time.UnscaledTimeAsDouble + SaveNotice.ShowSeconds;
    }

    // Objects are made and changed between frames, never while a scene walks its objects.
    protected internal override void EndOfFrame()
    {
        if (pending is { } text)
        {
            pending = null;
            EnsureObjects();
            label!.Value = text;
            root!.SetActive(true);
        }
        else if (Showing is not null && Runtime.World.Time.UnscaledTimeAsDouble >= hideAt)
        {
            Showing = null;
            if (root is not null && EngineObject.IsAlive(root))
                root.SetActive(false);
        }
    }

    private void EnsureObjects()
    {
        if (root is not null && EngineObject.IsAlive(root))
            return;
        root = new GameObject("SaveNotice");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<RectTransform>().Stretch();

        var panel = new GameObject("Panel", root.Transform);
        // At the top: the bottom edge holds banners, the centre the panels the player is using.
        panel.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1300f, 76f));
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.08f, 0.08f, 0.1f, 0.94f);
        image.CornerRadius = 14f;
        // Information only: the player's clicks go to whatever is underneath.
        image.RaycastTarget = false;

        var textObject = new GameObject("Text", panel.Transform);
        textObject.AddComponent<RectTransform>().Stretch(12f);
        label = textObject.AddComponent<Text>();
        label.FontSize = 32f;
        label.Color = new Color(1f, 0.86f, 0.45f, 1f);
        label.Alignment = TextAlignment.Center;
    }
}
