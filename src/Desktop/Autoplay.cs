using System.Globalization;
using Haulroad.Engine;
using Haulroad.Game.Gameplay;
using Haulroad.Game.Menus;
using Haulroad.Game.Missions;

namespace Haulroad.Desktop;

/// <summary>
/// The host's side of <c>--autoplay</c>: installs the automated driver, tells when the level's outcome
/// (or the game-time budget) should end the run and with which exit code, and when the fly-by and
/// outcome screenshots are due.
/// </summary>
internal sealed class AutoplayWatch
{
    public const int CompletedCode = 0;
    public const int FailedCode = 1;
    public const int BudgetCode = 3;

    /// <summary>Seconds into the fly-by at which its screenshot is taken (fireworks in the air).</summary>
    public const float FlyByShotDelay = 2f;

    /// <summary>Seconds after an outcome panel opens at which its screenshot is taken and a shot run ends.</summary>
    public const float PanelShotDelay = 0.5f;

    private readonly AutoDriver driver;
    private readonly float budget;
    private readonly string? shotsDir;
    private float flyByStart = -1f;
    private float outcomeAt = -1f;
    private bool flyByShot;
    private bool panelShot;
    private bool reported;

    private AutoplayWatch(AutoDriver driver, float budget, string? shotsDir)
    {
        this.driver = driver;
        this.budget = budget;
        this.shotsDir = shotsDir;
    }

    /// <summary>The watch for this run, or null without <c>--autoplay</c>. Call after the engine has booted.</summary>
    public static AutoplayWatch? Start(DesktopOptions o)
    {
        if (!o.Autoplay)
            return null;
        var driver = AutoDriver.Install();
        driver.IntoTag = o.AutoplayInto;
        // Without a level the run starts at the title and reaches its level through the menus.
        if (o.Level is null)
            MenuPilot.Install();
        return new AutoplayWatch(driver, o.AutoplayBudget, o.AutoplayShots);
    }

    public bool TakesShots => shotsDir is not null;

    /// <summary>After the keyboard has set the axes for the frame: the driver's inputs win.</summary>
    public void AfterHostInput() => driver.ReapplyInput();

    /// <summary>The exit code once the run is decided: the outcome panel has opened or the budget is spent.</summary>
    public int? ExitCode()
    {
        var code = driver.Outcome switch
        {
            AutoplayOutcome.Completed => CompletedCode,
            AutoplayOutcome.Failed => FailedCode,
            _ => Time.UnscaledTime >= budget ? BudgetCode : (int?)null,
        };
        if (code is { } c && !reported)
        {
            reported = true;
            var level = GameManager.Instance?.ITCurrentLevel ?? 0;
            var what = c switch { CompletedCode => "completed", FailedCode => "failed", _ => "ran out of its budget" };
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: level {level} {what} after {Time.UnscaledTime:0.0} s of game time"));
        }

        return code;
    }

    /// <summary>For a windowed shot run: the exit code once the outcome panel's screenshot has been taken.</summary>
    public int? ShotRunExitCode() => outcomeAt >= 0f && Time.UnscaledTime >= outcomeAt + PanelShotDelay + 0.1f ? ExitCode() : null;

    /// <summary>The path of a screenshot that is due now, or null.</summary>
    public string? ShotDue()
    {
        if (shotsDir is null)
            return null;
        var now = Time.UnscaledTime;
        var gm = GameManager.Instance;
        if (gm?.ITLevelEndCameraAnimation is { ActiveInHierarchy: true } && flyByStart < 0f)
            flyByStart = now;
        if (!flyByShot && flyByStart >= 0f && now >= flyByStart + FlyByShotDelay)
        {
            flyByShot = true;
            return Path.Combine(shotsDir, "flyby.png");
        }

        if (driver.Outcome != AutoplayOutcome.Running && outcomeAt < 0f)
            outcomeAt = now;
        if (!panelShot && outcomeAt >= 0f && now >= outcomeAt + PanelShotDelay)
        {
            panelShot = true;
            return Path.Combine(shotsDir, driver.Outcome == AutoplayOutcome.Completed ? "complete.png" : "fail.png");
        }

        return null;
    }
}
