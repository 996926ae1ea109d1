using System.Diagnostics;
using System.Text;

namespace Haulroad.Desktop.Tests;

/// <summary>Runs the built executable (beside the test assembly) as a child process, under Xvfb when asked.</summary>
internal static class HostProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Haulroad.Desktop.dll");

    public static string? XvfbRun { get; } = Which("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a windowed run cannot happen here, or null when it can.</summary>
    public static string? NoDisplayReason =>
        XvfbRun is not null || HasDisplay ? null : "neither a display (DISPLAY) nor xvfb-run is available";

    public static string? Xdotool { get; } = Which("xdotool");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// Runs the game under its own Xvfb and, once it has presented its first frame, presses and releases
    /// the left mouse button at a window point with xdotool. The button is held for a while: a press and
    /// a release that arrive within one frame's event poll would cancel out.
    /// </summary>
    public static (int ExitCode, string Output) RunWithClick(IEnumerable<string> args, int x, int y, string scratchDir) =>
        RunWithInput(args, x, y, "xdotool mousedown 1; sleep 0.6; xdotool mouseup 1", scratchDir);

    /// <summary>
    /// Runs the game under its own Xvfb and, once it has presented its first frame and the pointer is
    /// over a window point, runs <paramref name="xdotool"/> (shell commands) to act on it.
    /// </summary>
    public static (int ExitCode, string Output) RunWithInput(IEnumerable<string> args, int x, int y, string xdotool, string scratchDir)
    {
        const string Script = """
            "$0" "$@" --report-first-frame > "$GAME_OUT" 2>&1 & app=$!
            waited=0
            until grep -q '^first-frame' "$GAME_OUT" 2>/dev/null; do
              sleep 0.1
              waited=$((waited + 1))
              if [ "$waited" -gt 400 ] || ! kill -0 "$app" 2>/dev/null; then break; fi
            done
            sleep 0.5
            xdotool search --name '^Haulroad$' mousemove --window %1 "$CLICK_X" "$CLICK_Y"
            sleep 0.3
            eval "$INPUT"
            wait "$app"
            code=$?
            cat "$GAME_OUT"
            exit "$code"
            """;
        var psi = new ProcessStartInfo(XvfbRun!);
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", Script, Dotnet, Dll })
            psi.ArgumentList.Add(a);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["CLICK_X"] = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["CLICK_Y"] = y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        psi.Environment["GAME_OUT"] = Path.Combine(scratchDir, "game-output.txt");
        psi.Environment["INPUT"] = xdotool;
        return Start(psi, 90000);
    }

    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool window, int timeoutMs = 60000, Action<ProcessStartInfo>? configure = null)
    {
        var dotnet = Dotnet;
        ProcessStartInfo psi;
        if (window && XvfbRun is not null)
        {
            psi = new ProcessStartInfo(XvfbRun);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, Dll })
                psi.ArgumentList.Add(a);
        }
        else
        {
            psi = new ProcessStartInfo(dotnet);
            psi.ArgumentList.Add(Dll);
        }

        foreach (var a in args)
            psi.ArgumentList.Add(a);
        configure?.Invoke(psi);
        return Start(psi, timeoutMs);
    }

    private static (int ExitCode, string Output) Start(ProcessStartInfo psi, int timeoutMs)
    {
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                    output.AppendLine(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                    output.AppendLine(e.Data);
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Haulroad.Desktop did not exit within {timeoutMs} ms. Output:\n{output}");
        }

        p.WaitForExit();
        lock (output)
            return (p.ExitCode, output.ToString());
    }

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
                return path;
        }

        return null;
    }
}

/// <summary>A test that needs a window: skipped, saying why, where there is neither a display nor xvfb-run.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : Xunit.FactAttribute
{
    public WindowFactAttribute()
    {
        if (HostProcess.NoDisplayReason is { } reason)
            Skip = reason;
    }
}

/// <summary>A test that clicks into the window: needs xvfb-run and xdotool.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClickFactAttribute : Xunit.FactAttribute
{
    public ClickFactAttribute()
    {
        if (HostProcess.XvfbRun is null || HostProcess.Xdotool is null)
            Skip = "clicking into the window needs xvfb-run and xdotool";
    }
}

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haulroad-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // Leftovers in the temporary folder are harmless.
        }
    }
}
