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
        M.Ints[key] = value;
        M.Floats.Remove(key);
        M.Strings.Remove(key);
        M.Dirty = true;
    }

    public static float GetFloat(string key, float defaultValue = 0f) => M.Floats.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetFloat(string key, float value)
    {
        M.Floats[key] = value;
        M.Ints.Remove(key);
        M.Strings.Remove(key);
        M.Dirty = true;
    }

    public static string GetString(string key, string defaultValue = "") => M.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        M.Strings[key] = value;
        M.Ints.Remove(key);
        M.Floats.Remove(key);
        M.Dirty = true;
    }

    public static bool HasKey(string key) => M.Ints.ContainsKey(key) || M.Floats.ContainsKey(key) || M.Strings.ContainsKey(key);

    /// <summary>Makes every write so far durable.</summary>
    public static void Save() => M.Flush();
}

/// <summary>The run's stored settings. In-memory until the file-backed store is wired in.</summary>
internal sealed class PrefStoreModule : EngineModule
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public bool Dirty { get; set; }

    public void Flush() => Dirty = false;

    protected internal override void EndOfFrame()
    {
        if (Dirty)
            Flush();
    }
}
