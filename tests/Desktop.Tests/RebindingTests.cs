/*
 * Drives key rebinding from a click on a cell to the bindings file on disk. Each test begins with
 * the settings panel booted on its Controls tab over a fresh data folder. A test then alternates
 * Click, which works a named button, with Step, which feeds one frame of device input to the
 * bindings and advances the engine. Results are read back from the cell labels, the binding table
 * and the saved file. The engine, the scene manager and the current bindings are static, so a run
 * has to be shut down before another is booted. A second, smaller class drives the throttle toggle
 * against the engine's input axis.
 */
using Haulroad.Desktop.Input;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Platform;
using Haulroad.Game.Scenes;
using Haulroad.Game.Scenes.Screens;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>
/// The settings panel's Controls tab and the key prompts, driven as a player drives them: pointer presses
/// on the cells and the host's per-frame device reports, with the real binding table and file.
/// </summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's bindings file.
    /// Restart keeps the folder, which is what lets saved bindings outlive a run.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("haulroad-rebind-").FullName;
    /// <summary>
    /// Boot replaces this and, through BuildScene, the page and prompt below. A reference taken
    /// before Restart belongs to the run that was shut down.
    /// </summary>
    private PlayerBindings bindings = null!;
    private ControlsPage page = null!;
    private KeyPrompt gasPrompt = null!;

    public RebindingTests() => Boot();

    public void Dispose()
    {
        // The engine goes down first because the folder about to be deleted is its DataPath.
        Runtime.Shutdown();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A run with the settings panel open on its Controls tab, a gas button with its prompt, and the host's bindings from the data folder.</summary>
    private void Boot()
    {
        Runtime.Boot(new EngineOptions { DataPath = dir, LogToConsole = false, ThrowOnComponentException = true });
        bindings = new PlayerBindings(BindingTable.Load(dir), dir);
        // BuildScene hands the bindings to nothing it creates, so they must be in this static
        // before the scene loads.
        ControlBindings.Current = bindings;
        SceneManager.SetBuildList([new SceneDefinition("Settings", BuildScene)]);
        SceneManager.LoadSceneNow(0);
        Step();
        Click("Tab3");
        Step();
    }

    private void BuildScene()
    {
        Services.AddTo();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var manager = SettingsPanelLayout.Build(canvas.Transform);
        manager.ITSettingPanel!.SetActive(true);
        page = canvas.GetComponentInChildren<ControlsPage>(true)!;
        var gasObject = new GameObject("Gas", canvas.Transform);
        gasObject.AddComponent<RectTransform>().Anchor(System.Numerics.Vector2.One, new System.Numerics.Vector2(-48, -60), new System.Numerics.Vector2(170, 240));
        gasObject.AddComponent<Image>();
        var gas = gasObject.AddComponent<Button>();
        gasPrompt = PlayScenePrompts.Tag(gas, ControlAction.Throttle)!;
    }

    /// <summary>
    /// Only the data folder carries over: Boot loads the table from the file again, so whatever a
    /// test sees afterwards really was stored.
    /// </summary>
    private void Restart()
    {
        Runtime.Shutdown();
        Boot();
    }

    /// <summary>One frame: the host reports what the devices did, then the engine steps.</summary>
    /// <param name="key">A key's name as the bindings file spells it.</param>
    /// <param name="pad">A pad button's name, without "Pad:".</param>
    /// <param name="held">Whether something is still held down after the frame.</param>
    private void Step(string? key = null, string? pad = null, bool held = false)
    {
        // Each call starts from an empty frame, so a press lasts one frame. A plain Step() means
        // that nothing is pressed and everything has been let go.
        var frame = new DeviceFrame { AnythingHeld = held };
        // A misspelt key name ends the test with an exception here instead of passing as a frame
        // without input.
        if (key is not null)
            frame.KeysPressed.Add(Binding.Parse(key)!.Value.Code);
        if (pad is not null)
            frame.PadButtonsPressed.Add(Binding.Parse("Pad:" + pad)!.Value.Code);
        // The bindings get the frame before the engine steps, so the components react to a press
        // within the same call.
        bindings.Feed(frame);
        Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Checks each root's own name before searching below it, and the first match in root order
    /// wins. Hidden objects are found too, which the tests need to check that SwapQuestion is
    /// closed. A missing name throws, so callers get no null.
    /// </summary>
    private static GameObject Find(string name) =>
        Runtime.Roots.Select(r => r.Name == name ? r.Transform : r.Transform.FindDeep(name)).FirstOrDefault(t => t is not null)?.GameObject
        ?? throw new Xunit.Sdk.XunitException($"No object named '{name}'.");

    /// <summary>
    /// Calls the button's own Click and fails the test if it is refused. Tests step a frame
    /// afterwards before they look at the outcome.
    /// </summary>
    private static void Click(string name) => Assert.True(Find(name).GetComponent<Button>()!.Click(), $"'{name}' could not be clicked");

    private string Cell(ControlAction action, InputDevice device = InputDevice.Keyboard) => page.CellOf(action, device).Label.Value;

    /// <summary>
    /// Reads the file from disk rather than asking the live bindings, so a change that was never
    /// saved fails the test. The entries come back in table order, as in "H Pad:RightThumb".
    /// </summary>
    private static string Stored(string action) =>
        string.Join(' ', BindingTable.Parse(File.ReadAllText(Path.Combine(Dir, BindingTable.FileName)), []).For(Enum.Parse<BindAction>(action)));

    /// <summary>
    /// The same folder as the instance's dir, reached through the engine so that the static Stored
    /// can use it. It is only meaningful while a run is booted.
    /// </summary>
    private static string Dir => Application.DataPath!;

    [Fact]
    public void Pressing_a_cell_then_a_key_binds_it_at_once_and_stores_it()
    {
        Assert.Equal("W  ↑", Cell(ControlAction.Throttle));
        Click("Throttle Keyboard");
        Step();
        Assert.Equal("PRESS A KEY", Cell(ControlAction.Throttle));
        Assert.True(bindings.HoldsGameInput);

        // The key stays held through this frame and the next, so the binding is checked before the
        // release.
        Step("I", held: true);
        Step(held: true);
        Assert.Equal("I  ↑", Cell(ControlAction.Throttle));
        // Only the first key is replaced: W becomes I, while Up and both pad entries keep their
        // places.
        Assert.Equal("I Up Pad:RightTrigger+ Pad:RightTrigger2", string.Join(' ', bindings.Table.For(BindAction.Throttle)));
        Assert.Equal("I Up Pad:RightTrigger+ Pad:RightTrigger2", Stored("Throttle"));
        // The key that was bound reaches nothing in the game until it is let go.
        Assert.True(bindings.HoldsGameInput);
        Step();
        Assert.False(bindings.HoldsGameInput);
    }

    [Fact]
    public void A_key_another_action_has_asks_first_and_swap_exchanges_the_two()
    {
        Click("Throttle Keyboard");
        Step();
        // H is the horn's default key, so this press opens the question instead of binding.
        Step("H");
        Step();
        Assert.True(Find("SwapQuestion").ActiveSelf);
        Assert.Equal("H already works HORN. Swap it with GAS?", Find("Question").GetComponent<Text>()!.Value);
        // The cells behind the question are locked, so no second capture can start while it waits
        // for an answer.
        Assert.False(page.CellOf(ControlAction.Horn, InputDevice.Keyboard).Button.Interactable);

        Click("SwapButton");
        Step();
        Assert.False(Find("SwapQuestion").ActiveSelf);
        Assert.Equal("H  ↑", Cell(ControlAction.Throttle));
        // The horn receives exactly the key the throttle gave up: W and H trade places, and the
        // throttle's Up and the horn's pad button stay.
        Assert.Equal("W", Cell(ControlAction.Horn));
        Assert.Equal("W Pad:LeftThumb", Stored("Horn"));
    }

    [Fact]
    public void The_swap_question_takes_the_focus_so_keys_alone_can_answer_it()
    {
        Click("Throttle Keyboard");
        Step();
        Step("H");
        Step();
        // The H press was not held, so after an idle frame game input is free again although the
        // question is still open.
        Assert.False(bindings.HoldsGameInput);
        Assert.Equal("SwapButton", UINavigation.Focused?.GameObject.Name);
        Assert.True(UINavigation.Send(NavCommand.Submit));
        Step();
        Assert.Equal("H  ↑", Cell(ControlAction.Throttle));
        Assert.Equal("W", Cell(ControlAction.Horn));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("cancel button")]
    [InlineData("no to the swap")]
    public void Cancelling_leaves_every_binding_as_it_was(string how)
    {
        // Taken before anything is changed, so the file must already exist once Boot has run.
        // Comparing the whole text at the end also catches a rewrite that alters other actions.
        var before = File.ReadAllText(Path.Combine(dir, BindingTable.FileName));
        Click("Throttle Keyboard");
        Step();
        switch (how)
        {
            case "escape":
                // While a cell is listening, Escape ends the capture and is not bound itself.
                Step("Escape");
                break;
            case "cancel button":
                Click("CancelRebind");
                break;
            default:
                // The third case gets as far as the question and then declines it, so H must stay
                // with the horn.
                Step("H");
                Step();
                Click("KeepButton");
                break;
        }

        Step();
        Step();
        Assert.Null(page.Editing);
        Assert.Equal(CaptureState.Idle, bindings.Capture);
        Assert.Equal("W  ↑", Cell(ControlAction.Throttle));
        Assert.Equal("H", Cell(ControlAction.Horn));
        Assert.Equal(before, File.ReadAllText(Path.Combine(dir, BindingTable.FileName)));
        Assert.Equal(ControlsPage.IdleHint, Find("Status").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_pad_cell_takes_a_pad_button_and_ignores_keys()
    {
        Click("Horn Gamepad");
        Step();
        Step("J");
        // J is neither bound nor treated as a cancel: the cell goes on listening until a pad
        // button arrives.
        Assert.Equal(CaptureState.Listening, bindings.Capture);
        Step(pad: "RightThumb");
        Step();
        Assert.Equal("RS", Cell(ControlAction.Horn, InputDevice.Gamepad));
        Assert.Equal("H Pad:RightThumb", Stored("Horn"));
    }

    [Fact]
    public void Reset_puts_the_defaults_back_and_a_restart_keeps_what_was_chosen()
    {
        Click("Camera Keyboard");
        Step();
        Step("V");
        Step();
        // The new run can know about V only from the file the old one wrote.
        Restart();
        Assert.Equal("V", Cell(ControlAction.Camera));
        Assert.Equal("V Pad:RightFaceUp", string.Join(' ', bindings.Table.For(BindAction.Camera)));

        Click("ResetBindings");
        Step();
        Assert.Equal("C", Cell(ControlAction.Camera));
        // Reset asks no question and saves at once; the file must match the defaults' own JSON
        // character for character.
        Assert.Equal(BindingTable.Defaults().ToJson(), File.ReadAllText(Path.Combine(dir, BindingTable.FileName)));
    }

    [Fact]
    public void After_a_damaged_file_the_tab_shows_the_defaults_and_a_change_writes_a_good_file_beside_the_kept_one()
    {
        // The constructor has already booted a run with a good file. It is stopped so that the
        // next Boot has to load the broken text.
        Runtime.Shutdown();
        File.WriteAllText(Path.Combine(dir, BindingTable.FileName), "{ \"Throttle\": [\"I\" ");
        var log = new CaptureLogSink();
        // The warning is logged during Boot, so the sink has to be listening beforehand. It is
        // removed in the finally block because the sink list is static and would outlast a failed
        // test.
        Debug.AddSink(log);
        try
        {
            Boot();
        }
        finally
        {
            Debug.RemoveSink(log);
        }

        Assert.Single(log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal));
        var aside = Path.Combine(dir, BindingTable.FileName + ".damaged-1");
        Assert.Equal("{ \"Throttle\": [\"I\" ", File.ReadAllText(aside));
        Assert.Equal("W  ↑", Cell(ControlAction.Throttle));

        Click("Throttle Keyboard");
        Step();
        Step("K");
        Step();
        Assert.Equal("K Up Pad:RightTrigger+ Pad:RightTrigger2", Stored("Throttle"));
        // Saving the new binding writes the regular file and must leave the set-aside copy in
        // place.
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void Prompts_follow_the_bindings_and_the_device_used_last()
    {
        // Space is not a throttle key; the press only marks the keyboard as the device used last.
        // The prompt then shows just the first key, W, where the cell shows both W and the arrow.
        Step("Space");
        Assert.Equal("W", gasPrompt.Label!.Value);
        Step(pad: "RightFaceDown");
        Assert.Equal("RT", gasPrompt.Label.Value);
        Step("Space");
        Assert.Equal("W", gasPrompt.Label.Value);

        Click("Throttle Keyboard");
        Step();
        Step("I");
        Step();
        Assert.Equal("I", gasPrompt.Label.Value);
        Assert.True(gasPrompt.Cap!.ActiveSelf);
    }

    [Fact]
    public void Binding_the_only_key_of_an_action_elsewhere_swaps_so_no_action_is_left_without_one()
    {
        Click("Handbrake Keyboard");
        Step();
        // C is the camera's only key and Space the handbrake's. The swap gives each the other's,
        // so every action still has at least one key.
        Step("C");
        Step();
        Click("SwapButton");
        Step();
        Assert.Equal("C", Cell(ControlAction.Handbrake));
        Assert.Equal("SPACE", Cell(ControlAction.Camera));
        Assert.All(Enum.GetValues<BindAction>(), a => Assert.Contains(bindings.Table.For(a), b => b.Kind == BindingKind.Key));
    }
}

/// <summary>The keyboard throttle as a toggle.</summary>
public sealed class ThrottleToggleTests : IDisposable
{
    public ThrottleToggleTests() => Runtime.Boot(new EngineOptions { LogToConsole = false });

    public void Dispose() => Runtime.Shutdown();

    /// <summary>
    /// In "G..G." the first press turns the throttle on for three frames and the second turns it
    /// off, giving 11100. In "G.B.." the brake ends it in the third frame, giving 11000. With the
    /// option off, Apply adds nothing and the axis stays at 0 even on the frames with a press.
    /// </summary>
    [Theory]
    // presses: G = throttle key, B = brake key, . = nothing; then the throttle after each frame
    [InlineData(true, "G..G.", "11100")]
    [InlineData(true, "G.B..", "11000")]
    [InlineData(false, "G..G.", "00000")]
    public void A_press_holds_the_throttle_until_the_next_press_or_the_brake(bool toggle, string presses, string throttle)
    {
        PlayerOptions.ThrottleToggle = toggle;
        var t = new ThrottleToggle();
        var seen = "";
        foreach (var p in presses)
        {
            // Hold mode: the router's own value for an untouched key is 0.
            Engine.Input.SetAxis(InputAxis.Throttle, 0f);
            // Runs after the axis is written, because the toggle has to override the 0 that an
            // untouched key leaves there.
            t.Apply(p == 'G', p == 'B');
            seen += Engine.Input.GetAxis(InputAxis.Throttle) > 0.5f ? '1' : '0';
        }

        Assert.Equal(throttle, seen);
    }
}
