using System.Numerics;
using Haulroad.Engine;

namespace Haulroad.VehicleKit.Tests;

/// <summary>A fresh engine run per test, with helpers for the camera and on-screen control tests.</summary>
public abstract class KitTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected KitTest() => Runtime.Boot(new EngineOptions { LogToConsole = false, ThrowOnComponentException = true });

    protected static void Steps(int frames, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Step(dt);
    }

    protected static FollowCamera MakeCamera(string name = "PlayerCamera") =>
        new GameObject(name).AddComponent<FollowCamera>();

    protected static Transform MakeVehicle(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>Window-pixel centre of a UI element (the reference canvas is the window here).</summary>
    protected static Vector2 ScreenCentre(Component c)
    {
        var r = c.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        return UISystem.CanvasToScreen(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        GC.SuppressFinalize(this);
    }
}
