using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Engine;

namespace Haulroad.Bench;

/// <summary>
/// One engine frame with the pointer busy over a menu of 120 buttons on two canvases: a move, a press
/// and a release on a button each frame. Pointer handling should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const float Frame = 1f / 60f;
    private int clicks;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Boot(new EngineOptions { LogToConsole = false });
        UISystem.ScreenSize = new Vector2(1920, 1080);
        for (var c = 0; c < 2; c++)
        {
            var canvasGo = new GameObject("Canvas" + c);
            canvasGo.AddComponent<RectTransform>().Stretch();
            canvasGo.AddComponent<Canvas>().SortOrder = c;
            for (var i = 0; i < 60; i++)
            {
                var go = new GameObject("Button" + i, canvasGo.Transform);
                go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(60 + (i % 10 * 180) + (c * 40), 60 + (i / 10 * 160)), new Vector2(150, 120));
                go.AddComponent<Image>();
                go.AddComponent<Button>().OnClick += () => clicks++;
                new GameObject("Label", go.Transform).AddComponent<Text>().Value = "Button";
            }
        }

        for (var i = 0; i < 120; i++)
            PointerFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Shutdown();

    [Benchmark]
    public void PointerFrame()
    {
        frame++;
        var p = new Vector2(120 + (frame % 10 * 180), 110 + (frame / 10 % 6 * 160));
        UISystem.PointerMove(p);
        UISystem.PointerDown(p);
        UISystem.PointerUp(p);
        Runtime.Step(Frame);
    }
}
