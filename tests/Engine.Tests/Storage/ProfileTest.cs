namespace Haulroad.Engine.Tests.Storage;

/// <summary>An engine run on a temporary data folder that can be restarted on the same folder.</summary>
public abstract class ProfileTest : IDisposable
{
    protected ProfileTest()
    {
        Folder = Directory.CreateTempSubdirectory("haulroad-profile-").FullName;
        Debug.AddSink(Log);
    }

    protected string Folder { get; }

    protected string ProfilePath => Path.Combine(Folder, DataFolder.ProfileFileName);

    protected CaptureLogSink Log { get; } = new();

    protected static void Boot(string? dataPath) =>
        Runtime.Boot(new EngineOptions { DataPath = dataPath, LogToConsole = false, ThrowOnComponentException = true });

    protected void Boot() => Boot(Folder);

    /// <summary>Ends the run and starts a new one on the same folder, as a relaunch of the game would.</summary>
    protected void Restart()
    {
        Runtime.Shutdown();
        Boot();
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Runtime.Shutdown();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
