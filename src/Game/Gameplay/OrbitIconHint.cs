using System.Collections;
using Haulroad.Engine;
using Haulroad.VehicleKit;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The game's addition to the follow camera's view cycle: each arrival at the cycle's second entry (the
/// chase view again) shows <c>OrbitIcon</c> for 3 s of game time, timed by the camera itself.
/// </summary>
public sealed class OrbitIconHint : GameBehaviour
{
    public const float ShowSeconds = 3f;

    private FollowCamera? followCamera;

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
    }

    private void OnViewCycled(int entry)
    {
        if (entry != FollowCamera.SecondChaseEntry || followCamera is null)
            return;
        GameManager.Instance?.OrbitIcon?.SetActive(true);
        followCamera.StartCoroutine(HideLater());
    }

    private static IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        GameManager.Instance?.OrbitIcon?.SetActive(false);
    }
}
