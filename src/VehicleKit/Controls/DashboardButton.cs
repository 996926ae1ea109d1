using Haulroad.Engine;

namespace Haulroad.VehicleKit;

/// <summary>What a dashboard button does.</summary>
public enum DashboardAction
{
    /// <summary>Steps the player's follow camera to its next view (also on the camera key).</summary>
    ChangeCamera,

    /// <summary>Only raises <see cref="DashboardButton.Performed"/>.</summary>
    Custom,
}

/// <summary>
/// A dashboard control on a UI button. A click performs its action while the component is enabled;
/// disabling it (as the game does inside the hood-view zone) makes the button and its key do nothing.
/// </summary>
public sealed class DashboardButton : GameBehaviour
{
    private Button? button;

    public DashboardAction Action { get; set; } = DashboardAction.ChangeCamera;

    /// <summary>The camera stepped by <see cref="DashboardAction.ChangeCamera"/>; null: the kit's active player camera.</summary>
    public FollowCamera? Camera { get; set; }

    /// <summary>Raised after the action has been performed.</summary>
    public event Action? Performed;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is not null)
            button.OnClick += OnClick;
    }

    protected override void OnDestroy()
    {
        if (button is not null)
            button.OnClick -= OnClick;
    }

    protected override void Update()
    {
        // The keyboard's camera key goes through the same button, so a disabled button blocks it too.
        if (Action == DashboardAction.ChangeCamera && Input.GetButtonDown(InputButton.Camera) && (button is null || button.CanClick))
            Perform();
    }

    private void OnClick() => Perform();

    /// <summary>Performs the action if the component is enabled and live; true if it did.</summary>
    public bool Perform()
    {
        if (!IsActiveAndEnabled)
            return false;
        if (Action == DashboardAction.ChangeCamera)
        {
            var cam = Camera ?? PlayerRegistry.ActiveCamera?.GetComponent<FollowCamera>();
            cam?.NextView();
        }

        Performed?.Invoke();
        return true;
    }
}
