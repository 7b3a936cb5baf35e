/*
 * Turns engine callbacks into lines of text, so a test can check the order of hooks by comparing
 * lists. Each override only adds its line through Note; Start also runs an optional action.
 */
using Chalkline.Engine;

namespace Chalkline.Tests.Engine.Core;

/// <summary>Writes each hook it receives into a shared journal, named by the object.</summary>
internal sealed class Journal : Behaviour
{
    /// <summary>
    /// Settable so that several objects can write to one list, which then shows their hooks
    /// interleaved in call order.
    /// </summary>
    public List<string> Lines { get; set; } = new();

    public Action<Journal>? OnStart { get; set; }

    /// <summary>
    /// An object named "a" gives "a.Awake"; renaming it changes later lines only.
    /// </summary>
    private void Note(string hook) => Lines.Add($"{Name}.{hook}");

    protected override void Awake() => Note("Awake");

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        // Runs after the line is written, so hooks set off by the action appear after this
        // object's Start.
        OnStart?.Invoke(this);
    }

    protected override void Update() => Note("Update");

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnTriggerEnter(Chalkline.Engine.Physics.Collider other) => Note($"TriggerEnter({other.Name})");

    protected override void OnTriggerStay(Chalkline.Engine.Physics.Collider other) => Note($"TriggerStay({other.Name})");

    protected override void OnTriggerExit(Chalkline.Engine.Physics.Collider other) => Note($"TriggerExit({other.Name})");

    protected override void OnCollisionEnter(Chalkline.Engine.Physics.Collision collision) => Note($"CollisionEnter({collision.GameObject.Name})");
}
