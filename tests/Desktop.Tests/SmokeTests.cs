using StbImageSharp;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>The real executable in a real (virtual) window, checked through its screenshots.</summary>
public sealed class SmokeTests
{
    // The Showcase camera's clear colour (the sky).
    private static readonly (int R, int G, int B) Sky = (143, 184, 230);

    [WindowFact]
    public void Showcase_draws_text_and_a_lit_scene()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shots", "showcase.png");
        var (code, output) = HostProcess.Run(
            ["--scene", "Showcase", "--quality", "2", "--screenshot", shot, "--screenshot-at", "0.3", "--exit-after", "0.4", "--data-dir", Path.Combine(dir.Path, "data")],
            window: true);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}. Output:\n{output}");
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (img.Width, img.Height));

        Assert.True(DistinctColours(img) > 200, "the frame is (nearly) blank");

        // The title sits at the top left (40,30 on the 1080-line canvas: 27,20 in a 720-line window).
        var text = Region(img, 30, 22, 400, 50);
        Assert.True(text.Off > 0.08, $"the text region is almost only the clear colour ({text.Off:P0} differs)");
        Assert.True(text.White > 0.03, $"no light glyph pixels in the text region ({text.White:P0})");

        // Below the horizon the view shows ground, road and boxes, not sky.
        var world = Region(img, 450, 330, 400, 150);
        Assert.True(world.Off > 0.9, $"the 3D region is mostly clear colour ({world.Off:P0} differs)");

        // The bottom-left panel with its button is drawn over the scene.
        Assert.Contains("Screenshot saved", output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Quality_three_draws_shadows_that_quality_one_does_not()
    {
        using var dir = new TempDir();
        double Darkness(int quality)
        {
            var shot = Path.Combine(dir.Path, $"q{quality}.png");
            var (code, output) = HostProcess.Run(
                ["--scene", "Showcase", "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--screenshot-at", "0.2", "--exit-after", "0.3", "--data-dir", Path.Combine(dir.Path, "data")],
                window: true);
            Assert.True(code == 0, output);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            return MeanLuminance(img, 0, 300, 1280, 420);
        }

        var q1 = Darkness(1);
        var q3 = Darkness(3);
        Assert.True(q3 < q1 - 2, $"the lower half is not darker with shadows (q1 {q1:0.0}, q3 {q3:0.0})");
    }

    /// <summary>Window options and odd sizes run the same frame loop without a crash or an empty picture.</summary>
    [WindowFact]
    public void Small_windows_fullscreen_msaa_and_render_scale_all_draw()
    {
        string[][] runs =
        [
            ["--width", "320", "--height", "180"],
            ["--fullscreen"],
            ["--msaa", "4", "--quality", "3"],
            ["--render-scale", "0.5", "--quality", "2"],
            // Larger than the display: the window is what the display offers.
            ["--width", "16384", "--height", "16384"],
        ];
        (int W, int H)[] sizes = [(320, 180), (1280, 720), (1280, 720), (1280, 720), (1280, 720)];
        using var dir = new TempDir();
        for (var i = 0; i < runs.Length; i++)
        {
            var shot = Path.Combine(dir.Path, $"run{i}.png");
            var (code, output) = HostProcess.Run(
                [.. runs[i], "--scene", "Showcase", "--screenshot", shot, "--screenshot-at", "0.2", "--exit-after", "0.3", "--data-dir", Path.Combine(dir.Path, "data")],
                window: true);
            Assert.True(code == 0, $"{string.Join(' ', runs[i])}: exit {code}\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(sizes[i], (img.Width, img.Height));
            Assert.True(DistinctColours(img) > 50, $"{string.Join(' ', runs[i])}: the frame is (nearly) blank");
        }
    }

    [ClickFact]
    public void A_mouse_click_on_the_button_reaches_it_through_the_pointer_events()
    {
        using var dir = new TempDir();

        // The button is 70..370 × 810..900 on the 1080-line canvas: its centre is (147, 570) in a 720-line window.
        var (code, output) = HostProcess.RunWithClick(["--scene", "Showcase", "--exit-after", "6", "--stats", "--data-dir", Path.Combine(dir.Path, "data")], 147, 570, dir.Path);
        Assert.True(code == 0, output);
        Assert.True(output.Contains("Showcase button clicked (1)", StringComparison.Ordinal), $"the click did not reach the button. Output:\n{output}");

        // The looping hum and the click each got a voice (CI brings up a null sound device); without a device the run says so.
        Assert.Matches("audio: (2 voices|no device)", output);
    }

    [ClickFact]
    public void Clicks_and_key_presses_shorter_than_a_frame_each_count_once()
    {
        using var dir = new TempDir();

        // xdotool's click and key send the press and the release back to back: both arrive in one event poll.
        var (code, output) = HostProcess.RunWithInput(
            ["--scene", "Showcase", "--exit-after", "9", "--data-dir", Path.Combine(dir.Path, "data")],
            147,
            570,
            "xdotool click --repeat 5 --delay 250 1; xdotool key --delay 250 h h h h h",
            dir.Path);
        Assert.True(code == 0, output);
        Assert.True(output.Contains("Showcase button clicked (5)", StringComparison.Ordinal) && !output.Contains("Showcase button clicked (6)", StringComparison.Ordinal), $"not every quick click arrived once. Output:\n{output}");
        Assert.True(output.Contains("Showcase horn pressed (5)", StringComparison.Ordinal) && !output.Contains("Showcase horn pressed (6)", StringComparison.Ordinal), $"not every quick key press arrived once. Output:\n{output}");
    }

    private static int DistinctColours(ImageResult img)
    {
        var set = new HashSet<int>();
        for (var i = 0; i + 2 < img.Data.Length; i += 3 * 7)
            set.Add((img.Data[i] << 16) | (img.Data[i + 1] << 8) | img.Data[i + 2]);
        return set.Count;
    }

    /// <summary>Shares of pixels that differ clearly from the clear colour, and of near-white pixels.</summary>
    private static (double Off, double White) Region(ImageResult img, int x0, int y0, int w, int h)
    {
        var off = 0;
        var white = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var i = ((y * img.Width) + x) * 3;
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                if (Math.Abs(r - Sky.R) + Math.Abs(g - Sky.G) + Math.Abs(b - Sky.B) > 40)
                    off++;
                if (r > 215 && g > 215 && b > 215)
                    white++;
            }
        }

        return (off / (double)(w * h), white / (double)(w * h));
    }

    private static double MeanLuminance(ImageResult img, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var i = ((y * img.Width) + x) * 3;
                sum += (0.2126 * img.Data[i]) + (0.7152 * img.Data[i + 1]) + (0.0722 * img.Data[i + 2]);
            }
        }

        return sum / (w * h);
    }
}
