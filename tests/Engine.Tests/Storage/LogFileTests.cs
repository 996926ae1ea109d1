/*
 * Checks how the file log sink treats whatever already lies at its path when a run starts. Each
 * call of Run is a complete engine run that writes one line and shuts down before the files are
 * read, so successive calls act as successive launches on the same folder.
 */
using Xunit;

namespace Haulroad.Engine.Tests.Storage;

public sealed class LogFileTests : ProfileTest
{
    private string LogPath => Path.Combine(Folder, FileLogSink.FileName);

    private string PreviousPath => Path.Combine(Folder, FileLogSink.PreviousFileName);

    private void Run(string line)
    {
        Runtime.Boot(new EngineOptions { DataPath = Folder, LogToConsole = false, LogToFile = true });
        Debug.Log(line);
        Runtime.Shutdown();
    }

    [Fact]
    public void The_previous_runs_log_is_kept_beside_the_new_one()
    {
        Run("first run");
        Run("second run");
        Assert.Contains("second run", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Contains("first run", File.ReadAllText(PreviousPath), StringComparison.Ordinal);

        Run("third run");
        // Only one earlier run is kept: the third run moves the second's log into the previous
        // file, replacing the first's.
        Assert.Contains("second run", File.ReadAllText(PreviousPath), StringComparison.Ordinal);
        Assert.DoesNotContain("first run", File.ReadAllText(PreviousPath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_is_never_written_through_a_link_left_in_its_place()
    {
        var outside = Path.Combine(Folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        File.CreateSymbolicLink(LogPath, outside);

        Run("a run");

        Assert.Equal("not the game's", File.ReadAllText(outside));
        // A null link target means the path now holds an ordinary file, so the link was replaced
        // rather than followed.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Contains("a run", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }
}
