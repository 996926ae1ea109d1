using Haulroad.FeedServer;
using StbImageSharp;
using Xunit;

namespace Haulroad.Desktop.Tests;

/// <summary>The real executable fetching the sample feed from the local HTTPS server, trusting its certificate through SSL_CERT_FILE.</summary>
public sealed class CrossPromotionSmokeTests
{
    [WindowFact]
    public void The_pop_up_shows_the_sample_feeds_picture_fetched_over_https()
    {
        using var dir = new TempDir();
        using var server = new LoopbackHttpsServer();
        SampleFeed.MapOnto(server);
        var pem = Path.Combine(dir.Path, "feed-cert.pem");
        server.WriteCertificatePem(pem);
        var shot = Path.Combine(dir.Path, "popup.png");

        // The development scene opens the pop-up as soon as its picture is in; at 2.5 s its countdown runs.
        var (code, output) = HostProcess.Run(
            ["--scene", "CrossPromotionShowcase", "--cp-feed", server.Url(SampleFeed.FeedPath), "--screenshot", shot, "--screenshot-at", "2.5", "--exit-after", "2.6",
                "--data-dir", Path.Combine(dir.Path, "data")],
            window: true,
            configure: psi => psi.Environment["SSL_CERT_FILE"] = pem);

        Assert.True(code == 0, output);
        Assert.DoesNotContain("Download failed", output, StringComparison.Ordinal);
        Assert.Contains(SampleFeed.FeedPath, server.RequestedPaths);
        Assert.Contains(server.RequestedPaths, p => p.EndsWith("-interstitial.png", StringComparison.Ordinal));

        // Every sample picture has a light sky in its upper half; the backdrop without the pop-up is near black.
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var sky = MeanLuminance(img, 400, 200, 480, 60);
        Assert.True(sky > 110, $"no picture where the pop-up's picture should be (luminance {sky:0})");
    }

    private static double MeanLuminance(ImageResult img, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var o = ((y * img.Width) + x) * 3;
                sum += (0.299 * img.Data[o]) + (0.587 * img.Data[o + 1]) + (0.114 * img.Data[o + 2]);
            }
        }

        return sum / (w * h);
    }
}
