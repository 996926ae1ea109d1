namespace Haulroad.Engine;

/// <summary>
/// Named animation parameters. Components that move a model's parts (such as <see cref="ProceduralWalk"/>)
/// read them; the game only sets and reads flags.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bools[name] = value;
    }

    /// <summary>The flag's value; false when it was never set.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return bools.TryGetValue(name, out var v) && v;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
    }

    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return floats.TryGetValue(name, out var v) ? v : 0f;
    }
}
