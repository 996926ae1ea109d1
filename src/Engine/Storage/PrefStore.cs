namespace Haulroad.Engine;

/// <summary>
/// The stored settings: 32-bit integers, 32-bit floats and strings under case-sensitive keys.
/// Every read names the value for a missing key; reading a key stored as another kind yields that default.
/// </summary>
public static class PrefStore
{
    private static PrefStoreModule M => Runtime.GetModule<PrefStoreModule>();

    public static int GetInt(string key, int defaultValue = 0) => M.Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var m = M;
        if (m.Ints.TryGetValue(key, out var old) && old == value)
            return;
        m.Ints[key] = value;
        m.Floats.Remove(key);
        m.Strings.Remove(key);
        m.Dirty = true;
    }

    public static float GetFloat(string key, float defaultValue = 0f) => M.Floats.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var m = M;
        // Compared bit for bit so that -0 and NaN payloads are kept as written.
        if (m.Floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
            return;
        m.Floats[key] = value;
        m.Ints.Remove(key);
        m.Strings.Remove(key);
        m.Dirty = true;
    }

    public static string GetString(string key, string defaultValue = "") => M.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var m = M;
        if (m.Strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
            return;
        m.Strings[key] = value;
        m.Ints.Remove(key);
        m.Floats.Remove(key);
        m.Dirty = true;
    }

    public static bool HasKey(string key) => M.Ints.ContainsKey(key) || M.Floats.ContainsKey(key) || M.Strings.ContainsKey(key);

    /// <summary>Makes every write so far durable.</summary>
    public static void Save() => M.Flush();
}

/// <summary>
/// The run's stored settings, loaded from "profile.json" in the data folder when first used. Changes
/// are written out at the end of the frame they happen in (so at most once a frame) and at once by
/// <see cref="PrefStore.Save"/>. Without a data folder the values live in memory only.
/// </summary>
internal sealed class PrefStoreModule : EngineModule
{
    // After a failed write, wait this many frames before trying again (a full disk must not cost every frame).
    private const int RetryFrames = 60;

    private readonly ProfileData data;
    private readonly string? path;
    private readonly bool writable;
    private bool failing;
    private int retryFrame;

    public PrefStoreModule()
    {
        var dir = Runtime.Options.DataPath;
        if (string.IsNullOrEmpty(dir))
        {
            data = new ProfileData();
            return;
        }

        path = Path.Combine(dir, DataFolder.ProfileFileName);
        (data, writable) = Load(path);
    }

    public Dictionary<string, int> Ints => data.Ints;

    public Dictionary<string, float> Floats => data.Floats;

    public Dictionary<string, string> Strings => data.Strings;

    /// <summary>The profile file of this run, or null when it is kept in memory.</summary>
    public string? FilePath => path;

    public bool Dirty { get; set; }

    /// <summary>Writes the values to disk now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!Dirty)
            return;
        if (path is null || !writable)
        {
            Dirty = false;
            return;
        }

        try
        {
            ProfileFile.Write(path, data);
            Dirty = false;
            if (failing)
            {
                Debug.Log($"Stored profile {path} written again.");
                SaveNotice.Recovered();
            }

            failing = false;
            Runtime.Options.ProfileWritten?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing)
            {
                Debug.LogError($"Stored profile {path} could not be written ({e.Message}); changes are kept in memory and written when possible.");
                SaveNotice.Failed(StorageProblem.Describe(e));
            }

            failing = true;
            retryFrame = Runtime.World.Time.FrameCount + RetryFrames;
        }
    }

    protected internal override void EndOfFrame()
    {
        if (Dirty && (!failing || Runtime.World.Time.FrameCount >= retryFrame))
            Flush();
    }

    protected internal override void Shutdown() => Flush();

    private static (ProfileData Data, bool Writable) Load(string path)
    {
        var read = StoredFile.Read(path, StoredFile.ProfileMaxBytes);
        var reason = read.Reason;
        switch (read.Outcome)
        {
            case StoredFileOutcome.Missing:
                return (new ProfileData(), true);
            case StoredFileOutcome.Loaded:
                try
                {
                    return (ProfileFile.Parse(read.Bytes), true);
                }
                catch (InvalidDataException e)
                {
                    reason = e.Message;
                }

                break;
            case StoredFileOutcome.Inaccessible:
                // Not damage: the file may hold everything the player has won. Leave it as it is and
                // do not write over it this run.
                Debug.LogError($"Stored profile {path} cannot be read ({reason}); it is left as it is. Starting from defaults; changes this run are not saved.");
                SaveNotice.Failed(reason == StoredFile.FolderInItsPlace ? "a folder is in the way" : "the saved progress can't be read");
                return (new ProfileData(), false);
        }

        try
        {
            var aside = StoredFile.SetAside(path);
            Debug.LogWarning($"Stored profile {path} is damaged ({reason}); set aside as {aside}. Starting from defaults.");
            return (new ProfileData(), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a file that could not be moved away would destroy it: keep this run in memory.
            Debug.LogError($"Stored profile {path} is damaged ({reason}) and could not be set aside ({e.Message}). Starting from defaults; changes this run are not saved.");
            SaveNotice.Failed("the damaged save can't be moved aside");
            return (new ProfileData(), false);
        }
    }
}
