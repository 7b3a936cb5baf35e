using System.Buffers.Binary;
using System.IO.Compression;

namespace Chalkline.Tests.Desktop;

/// <summary>The display fixture with the one constructor xunit needs to make it.</summary>
public sealed class SmokeDisplay : IDisposable
{
    public XvfbDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}
