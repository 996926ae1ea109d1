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
        var shots = Path.Combine(dir.Path, "shots");

        // The development scene opens the pop-up as soon as its picture is in, and again a second after each close.
        // A frame every half second for eight seconds catches it however long a busy machine takes to fetch.
        var (code, output) = HostProcess.Run(
            ["--scene", "CrossPromotionShowcase", "--cp-feed", server.Url(SampleFeed.FeedPath), "--shots-dir", shots, "--shots-every", "0.5", "--exit-after", "8",
                "--data-dir", Path.Combine(dir.Path, "data")],
            window: true,
            timeoutMs: 120000,
            configure: psi => psi.Environment["SSL_CERT_FILE"] = pem);

        Assert.True(code == 0, output);
        Assert.DoesNotContain("Download failed", output, StringComparison.Ordinal);
        Assert.Contains(SampleFeed.FeedPath, server.RequestedPaths);
        Assert.Contains(server.RequestedPaths, p => p.EndsWith("-interstitial.png", StringComparison.Ordinal));

        // Every sample picture has a light sky in its upper half; the backdrop without the pop-up is near black.
        var sky = Directory.GetFiles(shots, "*.png")
            .Select(f => MeanLuminance(ImageResult.FromMemory(File.ReadAllBytes(f), ColorComponents.RedGreenBlue), 400, 200, 480, 60))
            .DefaultIfEmpty(0)
            .Max();
        Assert.True(sky > 110, $"no frame shows a picture where the pop-up's picture should be (brightest {sky:0})");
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
