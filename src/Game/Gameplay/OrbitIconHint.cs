using System.Collections;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The game's addition to the follow camera's view cycle: each arrival at the cycle's second entry (the
/// chase view again) shows <see cref="Icon"/> (the play screen's <c>OrbitIcon</c> unless set) for 3 s of
/// game time, timed by the camera itself.
/// </summary>
public sealed class OrbitIconHint : GameBehaviour
{
    public const float ShowSeconds = 3f;

    /// <summary>The icon to show; null for the play screen's <see cref="GameManager.OrbitIcon"/>.</summary>
    public GameObject? Icon;

    private FollowCamera? followCamera;
    private bool showing;

    private GameObject? Shown => Icon ?? GameManager.Instance?.OrbitIcon;

    protected override void OnEnable()
    {
        followCamera = GetComponent<FollowCamera>();
        if (followCamera is not null)
            followCamera.ViewCycled += OnViewCycled;
    }

    protected override void OnDisable()
    {
        if (followCamera is not null)
            followCamera.ViewCycled -= OnViewCycled;
        // The hide sequences end with the camera's object; the icon must not outlive the view it hints at.
        if (showing)
        {
            showing = false;
            Shown?.SetActive(false);
        }
    }

    private void OnViewCycled(int entry)
    {
        if (followCamera is null)
            return;
        if (entry != FollowCamera.SecondChaseEntry)
        {
            // The hint is about the orbiting chase view: it goes as soon as the player moves on from it.
            if (showing)
            {
                showing = false;
                Shown?.SetActive(false);
            }

            return;
        }

        Shown?.SetActive(true);
        showing = true;
        followCamera.StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        showing = false;
        Shown?.SetActive(false);
    }
}
