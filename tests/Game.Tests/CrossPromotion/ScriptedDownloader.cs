using System.Xml;
using Haulroad.Engine;
using Haulroad.Game.Platform;

namespace Haulroad.Game.Tests.CrossPromotion;

/// <summary>
/// Answers downloads from a table, each in the frame after it was asked for (or when the test lets
/// it go), so the display rules can be stepped frame by frame. An address not in the table fails.
/// </summary>
public sealed class ScriptedDownloader : IDownloader
{
    private readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> images = new(StringComparer.Ordinal);
    private readonly List<Action> held = [];

    public List<string> Requested { get; } = [];

    /// <summary>While set, answers wait until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    public void ServeXml(string url, string xml) => documents[url] = xml;

    public Texture2D ServeImage(string url, int width = 8, int height = 8)
    {
        var texture = new Texture2D(url, width, height, new byte[width * height * 4]);
        images[url] = texture;
        return texture;
    }

    public void Release()
    {
        foreach (var a in held)
            MainThreadQueue.Post(a);
        held.Clear();
    }

    public Download<XmlDocument> GetXml(string url)
    {
        var d = new Download<XmlDocument>(url);
        Answer(url, () =>
        {
            if (!documents.TryGetValue(url, out var xml))
            {
                d.Complete(null, "not served");
                return;
            }

            var doc = new XmlDocument();
            try
            {
                doc.LoadXml(xml);
                d.Complete(doc, null);
            }
            catch (XmlException)
            {
                d.Complete(null, "not well-formed XML");
            }
        });
        return d;
    }

    public Download<Texture2D> GetImage(string url)
    {
        var d = new Download<Texture2D>(url);
        Answer(url, () => d.Complete(images.GetValueOrDefault(url), "not served"));
        return d;
    }

    private void Answer(string url, Action complete)
    {
        Requested.Add(url);
        if (Hold)
            held.Add(complete);
        else
            MainThreadQueue.Post(complete);
    }
}
