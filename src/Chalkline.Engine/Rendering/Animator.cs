namespace Chalkline.Engine.Rendering;

/// <summary>Animation parameters of a figure; the renderer animates from them.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>Playback speed: 0 freezes the figure where it stands.</summary>
    public float Speed { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public bool HasParameter(string name) => bools.ContainsKey(name) || floats.ContainsKey(name);

    /// <summary>Declares a parameter so <see cref="HasParameter"/> knows it before its first write.</summary>
    public void DeclareBool(string name) => bools.TryAdd(name, false);

    public void DeclareFloat(string name) => floats.TryAdd(name, 0f);

    /// <summary>Phase of the walk cycle, advanced by the renderer.</summary>
    public float WalkPhase { get; set; }
}
