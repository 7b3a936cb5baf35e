namespace Chalkline.Engine.Storage;

/// <summary>
/// Tells a reader that shows stored values every frame whether the store changed since it last
/// looked, so a steady frame looks nothing up.
/// </summary>
public sealed class PreferenceWatch
{
    private PreferenceStore? seen;
    private long seenChanges = -1;

    /// <summary>True on the first call, after the store changed and for another store; the store then counts as seen.</summary>
    public bool Changed(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store == seen && store.ChangeCount == seenChanges)
        {
            return false;
        }

        seen = store;
        seenChanges = store.ChangeCount;
        return true;
    }

    /// <summary>The next call reports a change, whatever the store did.</summary>
    public void Forget() => seen = null;
}
