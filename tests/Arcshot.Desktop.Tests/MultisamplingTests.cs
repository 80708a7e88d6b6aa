/*
 * Checks how multisampling is decided from the requested mode, the renderer name kept in a state
 * folder and signs of the machine. IsSoftware is tested alone on renderer names, then Decide runs
 * against one folder that is first absent, then holds a software name, then a hardware one. Gpu
 * supplies a made-up environment lookup and device check.
 */
using Arcshot.Desktop.Rendering;

namespace Arcshot.Desktop.Tests;

[Collection(InProcess.Name)]
public sealed class MultisamplingTests : IDisposable
{
    readonly string state = Path.Combine(Path.GetTempPath(), "arcshot-msaa-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(state)) Directory.Delete(state, recursive: true);
    }

    /// <summary>
    /// The Radeon name mentions LLVM too, so that word alone must not mark a renderer as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void Only_software_rasterisers_count_as_software(string renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftware(renderer));

    static Multisampling.Machine Gpu(bool hasDevice, string? mesaSoftware = null) =>
        new(name => name == "LIBGL_ALWAYS_SOFTWARE" ? mesaSoftware : null, () => hasDevice);

    [Fact]
    public void The_last_launchs_renderer_decides_and_an_explicit_choice_wins()
    {
        // Nothing remembered: the machine's signs decide.
        Assert.True(Multisampling.Decide(MsaaMode.Auto, state, Gpu(true), out _));
        Assert.False(Multisampling.Decide(MsaaMode.Auto, state, Gpu(true, mesaSoftware: "1"), out var reason));
        Assert.Contains("Mesa", reason);
        // A missing device is expected to turn multisampling off by itself only on Linux.
        if (OperatingSystem.IsLinux()) Assert.False(Multisampling.Decide(MsaaMode.Auto, state, Gpu(false), out _));

        Directory.CreateDirectory(state);
        File.WriteAllText(Path.Combine(state, Multisampling.RendererFile), "llvmpipe (LLVM 15.0.6, 256 bits)\n");
        Assert.False(Multisampling.Decide(MsaaMode.Auto, state, Gpu(true), out reason));
        Assert.Contains("last launch", reason);
        Assert.True(Multisampling.Decide(MsaaMode.On, state, Gpu(true), out _));

        // The remembered hardware name outweighs the missing device, which gave false above when
        // nothing was remembered.
        File.WriteAllText(Path.Combine(state, Multisampling.RendererFile), "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.True(Multisampling.Decide(MsaaMode.Auto, state, Gpu(false), out _));
        Assert.False(Multisampling.Decide(MsaaMode.Off, state, Gpu(true), out _));
    }
}
