/*
 * Supplies the device id; FileDeviceId keeps one on disk, FixedDeviceId returns its argument.
 */
namespace Chalkline.Engine.Platform;

public interface IDeviceId
{
    string Id { get; }
}
