using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Chalkline.Desktop.Host;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Physics;
using Chalkline.Engine.Rendering;
using Chalkline.Engine.UI;
using Chalkline.Game.Ui;

namespace Chalkline.Tests.Desktop;

/// <summary>The display fixture with the one constructor xunit needs to make it.</summary>
public sealed class SmokeDisplay : IDisposable
{
    public XvfbDisplay Display { get; } = new();

    public void Dispose() => Display.Dispose();
}
