/*
 * Returns the id given at construction as is, without the format check FileDeviceId applies; null
 * throws.
 */
namespace Chalkline.Engine.Platform;

public sealed class FixedDeviceId : IDeviceId
{
    public FixedDeviceId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        Id = id;
    }

    public string Id { get; }
}
