/*
 * Boots the engine on a temporary folder whose profile path holds something awkward, or whose
 * writes fail, then checks the coins read, what is left on disk and what SaveNotice recorded. Two
 * theories are driven by tables of names. Place turns a name into a state on disk and returns a
 * Snapshot string, which is compared again after the engine has run. Faults that are hard to stage
 * for real go through the static StorageFaults hooks, so the theories clear them in a finally
 * block. Stored progress and notices move on through Runtime.Step, so the loops of frames stand in
 * for waiting.
 */
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Haulroad.Engine.Tests.Storage;

/// <summary>
/// What the disk can put in the profile's place, and what the player keeps: a file that can never be
/// used is set aside byte for byte, a file the game merely cannot read is left alone (and nothing is
/// written over it), and the player is told on screen when progress is not being kept.
/// </summary>
public sealed class ProfileDiskTests : ProfileTest
{
    public enum Outcome
    {
        /// <summary>
        /// Coins read 5000, nothing is renamed and no notice appears.
        /// </summary>
        Loads,
        /// <summary>
        /// Coins read 0, the thing is found unchanged under ".damaged-1", and a new profile can be
        /// stored in its place.
        /// </summary>
        SetAside,
        /// <summary>
        /// Coins read 0, the player gets one notice, and the thing stays at its path whatever the
        /// game does next.
        /// </summary>
        LeftAlone,
    }

    /// <summary>
    /// 5000 tells a loaded profile from an empty store, which reads 0.
    /// </summary>
    private static readonly byte[] Valid = Encoding.UTF8.GetBytes("{ \"ints\": { \"ITTotalCoins\": 5000 } }");

    /// <summary>
    /// The names are keys into the switch in Place, and "a folder" is also compared in the
    /// LeftAlone branch, so rename them together.
    /// </summary>
    public static TheoryData<string, Outcome> Cases => new()
    {
        { "byte-order mark", Outcome.Loads },
        { "invalid UTF-8 in a value", Outcome.SetAside },
        { "invalid UTF-8 in a key", Outcome.SetAside },
        { "escaped lone surrogate", Outcome.SetAside },
        { "larger than a profile may be", Outcome.SetAside },
        { "a FIFO", Outcome.SetAside },
        { "a link to /dev/zero", Outcome.SetAside },
        { "a folder", Outcome.LeftAlone },
        { "access denied", Outcome.LeftAlone },
        { "I/O error", Outcome.LeftAlone },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task WhatIsInThePlaceOfTheProfileDecidesWhatThePlayerKeeps(string what, Outcome expected)
    {
        // Taken before the boot, because the boot and first read may move what stands there.
        var before = Place(what);
        try
        {
            // Never a hang: the first use of the store must come back at once, whatever is on disk.
            var first = Task.Run(() =>
            {
                // Run on a pool thread, so a read that blocks on a FIFO or never ends on /dev/zero
                // fails the wait below instead of hanging the whole test run.
                Boot();
                return PrefStore.GetInt("ITTotalCoins");
            });
            // Throws TimeoutException after 20 seconds. It only stops waiting and does not end the
            // task.
            var coins = await first.WaitAsync(TimeSpan.FromSeconds(20));

            switch (expected)
            {
                case Outcome.Loads:
                    Assert.Equal(5000, coins);
                    Assert.False(File.Exists(ProfilePath + ".damaged-1"), what);
                    Assert.Empty(SaveNotice.History);
                    break;
                case Outcome.SetAside:
                    Assert.Equal(0, coins);
                    // A rename keeps a link's target and a FIFO's kind, so the same string must
                    // come back from the new path.
                    Assert.Equal(before, Snapshot(ProfilePath + ".damaged-1"));
                    Assert.Single(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
                    Assert.Empty(SaveNotice.History);
                    // No Save call precedes the restart, so 700 must reach the disk by the end of
                    // shutdown, at a path the damaged thing no longer blocks.
                    PrefStore.SetInt("ITTotalCoins", 700);
                    Restart();
                    Assert.Equal(700, PrefStore.GetInt("ITTotalCoins"));
                    break;
                case Outcome.LeftAlone:
                    Assert.Equal(0, coins);
                    // File.Exists is false for a folder, so both checks are needed to notice one
                    // that was moved.
                    Assert.False(File.Exists(ProfilePath + ".damaged-1") || Directory.Exists(ProfilePath + ".damaged-1"), what);
                    // Assert.Single returns the only entry, so this checks the count and the text
                    // at once.
                    Assert.Equal(SaveNotice.FailureText(what == "a folder" ? "a folder is in the way" : "the saved progress can't be read"), Assert.Single(SaveNotice.History));
                    Assert.Equal(SaveNotice.Showing, SaveNotice.History[0]);
                    // The run goes on in memory and never writes over what it could not read.
                    PrefStore.SetInt("ITTotalCoins", 700);
                    // An explicit save, a frame and a shutdown each get the chance to write 700,
                    // and the snapshot must still match afterwards.
                    PrefStore.Save();
                    Runtime.Step(1f / 60f);
                    Runtime.Shutdown();
                    Assert.Equal(before, Snapshot(ProfilePath));
                    // With the read fault gone, the next boot sees the real file: 5000 shows that
                    // 700 never landed there. The folder is a real obstacle and still gives 0.
                    StorageFaults.Read = null;
                    Boot();
                    Assert.Equal(what == "a folder" ? 0 : 5000, PrefStore.GetInt("ITTotalCoins"));
                    break;
            }
        }
        finally
        {
            StorageFaults.Read = null;
        }
    }

    /// <summary>
    /// The second column is the reason that SaveNotice.FailureText must be given for the fault in
    /// the first.
    /// </summary>
    public static TheoryData<string, string> WriteFailures => new()
    {
        { "disk full", "the disk is full" },
        { "read-only", "the disk is read-only" },
        { "no access", "the game may not write to its folder" },
        { "folder in the way", "a folder is in the way" },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void WhenProgressCannotBeWrittenThePlayerIsToldOnceAndAgainWhenItRecovers(string what, string reason)
    {
        File.WriteAllBytes(ProfilePath, Valid);
        Boot();
        Assert.Equal(5000, PrefStore.GetInt("ITTotalCoins"));
        var stored = File.ReadAllBytes(ProfilePath);
        // The second argument of IOException is its HResult, here carrying the Linux error numbers
        // for a full disk (28) and a read-only file system (30). "folder in the way" yields null
        // and is staged for real below.
        Exception? fault = what switch
        {
            "disk full" => new IOException("No space left on device", 28),
            "read-only" => new IOException("Read-only file system", 30),
            "no access" => new UnauthorizedAccessException("Access denied"),
            _ => null,
        };
        if (fault is null)
        {
            // Done after the profile has loaded, so only writing meets the folder.
            File.Delete(ProfilePath);
            Directory.CreateDirectory(ProfilePath);
        }

        try
        {
            StorageFaults.Write = _ => fault;
            // Five changes with 70 frames each, about 1.17 seconds apiece, leave room for repeated
            // attempts. The last value is 5000 + 4 = 5004, which the final assertion expects.
            for (var i = 0; i < 5; i++)
            {
                PrefStore.SetInt("ITTotalCoins", 5000 + i);
                for (var f = 0; f < 70; f++)
                    Runtime.Step(1f / 60f);
            }

            // Shown once however often the write is retried, and what was stored is untouched.
            Assert.Equal([SaveNotice.FailureText(reason)], SaveNotice.History);
            Assert.False(SaveNotice.Saving);
            // In the folder case there is no file left to compare.
            if (fault is not null)
                Assert.Equal(stored, File.ReadAllBytes(ProfilePath));
            Assert.False(File.Exists(ProfilePath + ".tmp"));

            // The notice goes after a while, over any scene.
            for (var f = 0; f < (int)(SaveNotice.ShowSeconds * 60) + 2; f++)
                Runtime.Step(1f / 60f);
            // The loop ran two frames past ShowSeconds, so rounding in the summed frame times
            // cannot leave the notice up.
            Assert.Null(SaveNotice.Showing);

            // Nothing is set after the obstacle goes, so the pending value has to be written by
            // the frames alone.
            StorageFaults.Write = null;
            if (fault is null)
                Directory.Delete(ProfilePath);
            for (var f = 0; f < 70; f++)
                Runtime.Step(1f / 60f);
            Assert.Equal([SaveNotice.FailureText(reason), SaveNotice.RecoveredText], SaveNotice.History);
            Assert.True(SaveNotice.Saving);
            // Read from the file, not through PrefStore, whose value in memory would pass even if
            // nothing had been written.
            Assert.Equal(5004, ProfileFile.Read(ProfilePath).Ints["ITTotalCoins"]);
        }
        finally
        {
            StorageFaults.Write = null;
        }
    }

    [Fact]
    public void TheNoticeIsDrawnAboveEveryCanvasAndLetsClicksThrough()
    {
        Boot();
        SceneManager.SetBuildList([
            new SceneDefinition("Menu", () => new GameObject("MenuCanvas").AddComponent<Canvas>().SortOrder = 100),
            new SceneDefinition("Play", () => new GameObject("PlayCanvas").AddComponent<Canvas>().SortOrder = 100),
        ]);
        SceneManager.LoadSceneNow("Menu");
        SaveNotice.Failed("the disk is full");
        Runtime.Step(1f / 60f);

        var drawn = new List<Graphic>();
        UISystem.CollectDrawList(drawn);
        // The end of the draw list is what is drawn on top, here above a canvas sorted at 100.
        var text = Assert.IsType<Text>(drawn[^1]);
        Assert.Equal("Progress can't be saved: the disk is full", text.Value);
        Assert.All(drawn.Where(g => g.GameObject.Transform.Root.GameObject.Name == "SaveNotice"), g => Assert.False(g.RaycastTarget));

        // The notice must outlive the scene in which it was raised.
        SceneManager.LoadScene("Play");
        Runtime.Step(1f / 60f);
        drawn.Clear();
        UISystem.CollectDrawList(drawn);
        Assert.Contains(drawn, g => g is Text { Value: "Progress can't be saved: the disk is full" });
    }

    /// <summary>Puts the case's thing where the profile belongs and returns what should survive of it.</summary>
    private string Place(string what)
    {
        switch (what)
        {
            case "byte-order mark":
                File.WriteAllBytes(ProfilePath, [0xEF, 0xBB, 0xBF, .. Valid]);
                break;
            case "invalid UTF-8 in a value":
                // 0xFF cannot occur in UTF-8. The coins beside it are intact, yet the case expects
                // 0: one bad value condemns the whole file.
                File.WriteAllBytes(ProfilePath, [.. "{ \"strings\": { \"IsAdRemoved\": \"N"u8, 0xFF, .. "o\" }, \"ints\": { \"ITTotalCoins\": 5000 } }"u8]);
                break;
            case "invalid UTF-8 in a key":
                // 0xC3 opens a two-byte sequence, and 0x28 is not a valid second byte.
                File.WriteAllBytes(ProfilePath, [.. "{ \"ints\": { \"IT"u8, 0xC3, 0x28, .. "\": 5000 } }"u8]);
                break;
            case "escaped lone surrogate":
                // The doubled backslash puts the escape itself in the file, so its bytes are valid
                // UTF-8 and the fault shows only when the JSON string is decoded.
                File.WriteAllText(ProfilePath, "{ \"strings\": { \"k\": \"\\ud800\" } }");
                break;
            case "larger than a profile may be":
                // The string alone fills the limit, and the JSON around it goes over.
                File.WriteAllText(ProfilePath, "{ \"strings\": { \"k\": \"" + new string('x', StoredFile.ProfileMaxBytes) + "\" } }");
                break;
            case "a FIFO":
                // 0x1B6 is octal 666, read and write for all before the umask.
                Assert.Equal(0, mkfifo(ProfilePath, 0x1B6));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(ProfilePath, "/dev/zero");
                break;
            case "a folder":
                // The inner folder gives the snapshot something to lose: "folder of inside".
                Directory.CreateDirectory(Path.Combine(ProfilePath, "inside"));
                break;
            case "access denied":
                File.WriteAllBytes(ProfilePath, Valid);
                // The hook fails this path only. The file itself stays readable, so Snapshot,
                // which uses File directly, still gets its bytes.
                StorageFaults.Read = p => p == ProfilePath ? new UnauthorizedAccessException("Access to the path is denied.") : null;
                break;
            case "I/O error":
                File.WriteAllBytes(ProfilePath, Valid);
                StorageFaults.Read = p => p == ProfilePath ? new IOException("Input/output error", 5) : null;
                break;
        }

        return Snapshot(ProfilePath);
    }

    /// <summary>What a path holds, without opening anything that would block: bytes, a link's target, or the kind of thing.</summary>
    private static string Snapshot(string path)
    {
        // The order matters: a link is named before anything follows it, since reading /dev/zero
        // would never end, and a FIFO is ruled out before ReadAllBytes, which would block on
        // opening it.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
            return "link to " + target;
        if (Directory.Exists(path))
            return "folder of " + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        if (!info.Exists)
            return "nothing";
        if (IsFifo(path))
            return "fifo";
        return Convert.ToHexString(File.ReadAllBytes(path));
    }

    private static bool IsFifo(string path) =>
        StoredFile.FileType.Of(path, out _, out _) == StoredFile.FileType.Kind.Other;

    /// <summary>
    /// Binds to glibc by name, so the FIFO case needs a Linux system that has it. Returns 0 on
    /// success.
    /// </summary>
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
