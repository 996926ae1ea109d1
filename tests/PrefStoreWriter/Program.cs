using System.Globalization;
using Haulroad.Engine;

namespace Haulroad.PrefStoreWriter;

/// <summary>
/// Writes a rising counter to the stored profile, together with copies of it in every value kind, in a
/// tight loop until killed. Prints "start N" with the counter it found and "wrote N" after each write
/// that has reached the disk, so the killer knows which states may be on disk.
/// </summary>
internal static class Program
{
    private const string Counter = "counter";
    private const string CounterText = "counterText";
    private const string CounterFloat = "counterFloat";
    private const string Payload = "payload";

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Haulroad.PrefStoreWriter <data folder>");
            return 2;
        }

        // Standard output carries only the protocol; the log goes to standard error.
        Runtime.Boot(new EngineOptions { DataPath = args[0], LogToConsole = false });
        Debug.AddSink(new StandardErrorSink());
        var counter = PrefStore.GetInt(Counter);
        Console.WriteLine($"start {counter.ToString(CultureInfo.InvariantCulture)}");
        while (true)
        {
            counter++;
            var text = counter.ToString(CultureInfo.InvariantCulture);
            PrefStore.SetInt(Counter, counter);
            PrefStore.SetString(CounterText, text);
            PrefStore.SetFloat(CounterFloat, counter);
            // A payload of a few kilobytes so that a write spans several blocks.
            PrefStore.SetString(Payload, string.Concat(Enumerable.Repeat(text + ";", 4096 / (text.Length + 1))));
            if (counter % 4 == 0)
                PrefStore.Save();
            else
                Runtime.Step(1f / 60f);
            Console.WriteLine($"wrote {text}");
        }
    }
}

internal sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
}
