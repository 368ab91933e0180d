/*
 * Checks how GlRenderer tells drawing on the processor from drawing on a GPU, and what follows for
 * multisampling. The renderer's name and the setting are tried as plain tables of input and
 * answer. The look at the machine's device nodes goes through a temporary folder on disk instead,
 * and its expected answer depends on the platform running the tests.
 */
using Aquila.Desktop;

namespace Aquila.Game.Tests.Window;

public class GlRendererTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_recognised_by_name(string name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));

    // "auto" (or nothing, or a word it does not know) keeps multisampling on a GPU only; on and off force it.
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("auto", true, false)]
    [InlineData("sometimes", false, true)]
    [InlineData("on", true, true)]
    [InlineData(" ON ", true, true)]
    [InlineData("1", true, true)]
    [InlineData("off", false, false)]
    [InlineData("0", false, false)]
    public void Multisampling_follows_the_setting_and_the_renderer(string? setting, bool software, bool msaa) =>
        Assert.Equal(msaa, GlRenderer.WantsMsaa(setting, software));

    [Fact]
    public void Only_a_linux_machine_without_gpu_device_nodes_is_taken_for_software_before_the_window_opens()
    {
        var dir = Directory.CreateTempSubdirectory("aquila-dri-").FullName;
        try
        {
            // A missing folder and an empty one both count as no GPU on Linux, and a single
            // renderD128 file turns the answer to false. On other platforms the answer is false
            // throughout, so the first two checks compare with this value instead of true.
            bool linux = OperatingSystem.IsLinux();
            Assert.Equal(linux, GlRenderer.NoGpuDevice(Path.Combine(dir, "missing")));
            Assert.Equal(linux, GlRenderer.NoGpuDevice(dir));
            File.WriteAllText(Path.Combine(dir, "renderD128"), "");
            Assert.False(GlRenderer.NoGpuDevice(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
