using Haulroad.Engine;

namespace Haulroad.Game.Gameplay;

/// <summary>
/// The keyboard and gamepad side of the forklift's lift buttons: holding a lift key holds its button,
/// so a hidden button ignores its key just as it ignores the pointer. While the game is paused the
/// keys press nothing, as the pause panel keeps the pointer off the buttons.
/// </summary>
public sealed class ForkLiftKeys : GameBehaviour
{
    public Button? Up;
    public Button? Down;

    protected override void Update()
    {
        Follow(Up, InputButton.LiftUp);
        Follow(Down, InputButton.LiftDown);
    }

    private static void Follow(Button? button, InputButton key)
    {
        if (button is null)
            return;
        // A key held down before the button appeared (or before the pause ended) still lifts once it can.
        if (Input.GetButton(key) && !button.IsPressed && Time.TimeScale > 0f)
            button.Press();
        else if (Input.GetButtonUp(key))
            button.Release();
    }
}
