using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The world behind the outcome panels. The completion switches the fly-by camera off before its panel
/// opens, and then no camera would draw at all; from then on this view holds the last picture the
/// player saw (the end of the fly-by), and the panel's dimmer lies over it. It steps aside as soon as
/// any other full-window camera is live again.
/// </summary>
public sealed class OutcomeBackdrop : GameBehaviour
{
    /// <summary>The backdrop's own camera object, off until it is needed.</summary>
    public GameObject? View;

    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private float lastFieldOfView = 60f;
    private bool seen;

    /// <summary>True while the backdrop is the picture.</summary>
    public bool Showing => View is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        if (View is not { } view)
            return;
        var own = view.GetComponent<Camera>();
        Camera? top = null;
        var cameras = Camera.All;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c != own && c.IsFullWindow && (top is null || c.Depth > top.Depth))
                top = c;
        }

        if (top is not null)
        {
            lastPosition = top.Transform.Position;
            lastRotation = top.Transform.Rotation;
            lastFieldOfView = top.FieldOfView;
            seen = true;
            if (view.ActiveSelf)
                view.SetActive(false);
            return;
        }

        if (!view.ActiveSelf && seen && GameManager.Instance is { OutcomeStarted: true })
        {
            view.Transform.SetPositionAndRotation(lastPosition, lastRotation);
            if (own is not null)
                own.FieldOfView = lastFieldOfView;
            view.SetActive(true);
        }
    }
}
