/*
 * Pins down how the multisampling choice is made: from the saved preference, read as an MsaaMode,
 * and from the renderer's name, which tells software rendering from a GPU. The tests cover the
 * name check, the combined decision and the parsing of the setting separately, so a failure points
 * at one step.
 */
using Chalkline.Desktop.Rendering;
using Chalkline.Engine.Platform;
using Chalkline.Engine.Storage;

namespace Chalkline.Tests.Desktop.Rendering;

public class AntialiasingTests
{
    /// <summary>
    /// Matching on "LLVM" or "Mesa" alone would be too broad, since the Radeon and Intel names
    /// contain them and must count as GPUs. A missing name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_from_gpus_by_name(string? renderer, bool software)
    {
        Assert.Equal(software, Antialiasing.IsSoftwareRenderer(renderer));
    }

    /// <summary>
    /// Under Auto a null renderer still gets multisampling, because only a recognised software
    /// renderer turns it off.
    /// </summary>
    [Theory]
    [InlineData(MsaaMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(MsaaMode.Auto, "NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", true)]
    [InlineData(MsaaMode.Auto, null, true)]
    [InlineData(MsaaMode.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(MsaaMode.Off, "NVIDIA GeForce GTX 1060 6GB/PCIe/SSE2", false)]
    public void The_mode_overrides_the_renderer_except_under_auto(MsaaMode mode, string? renderer, bool multisample)
    {
        Assert.Equal(multisample, Antialiasing.UseMultisampling(mode, renderer));
    }

    [Theory]
    [InlineData(null, MsaaMode.Auto)]
    [InlineData("off", MsaaMode.Off)]
    [InlineData(" ON ", MsaaMode.On)]
    [InlineData("auto", MsaaMode.Auto)]
    [InlineData("sometimes", MsaaMode.Auto)]
    public void The_saved_setting_is_read_and_anything_unknown_counts_as_auto(string? saved, MsaaMode expected)
    {
        var prefs = PreferenceStore.InMemory(new MemoryLog());
        // Null stands for a setting that was never stored, so the key is left absent. The " ON "
        // case shows that surrounding spaces and letter case are ignored.
        if (saved is not null)
        {
            prefs.SetString(Antialiasing.SettingKey, saved);
        }

        Assert.Equal(expected, Antialiasing.FromSetting(prefs));
    }
}
