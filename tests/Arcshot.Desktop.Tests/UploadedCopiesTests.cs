/*
 * Exercises TextureCache and GpuMesh against a real graphics context, which InWindow opens as a
 * hidden raylib window and closes again. The first two tests follow the CPU copies through upload,
 * change and disposal; the third asks OpenGL itself which filter a texture got. Caches and meshes
 * live in using scopes inside the window's body, so they are disposed while the context still
 * exists. Raylib holds one window per process, and sharing a collection keeps xUnit from running
 * these tests alongside others in it.
 */
using System.Numerics;
using Arcshot.Desktop.Rendering;
using Arcshot.Engine.Rendering;
using Raylib_cs;
using Texture = Arcshot.Engine.Rendering.Texture;
using Color = Arcshot.Engine.Rendering.Color;

namespace Arcshot.Desktop.Tests;

/// <summary>
/// What the GPU holds is not kept twice: finished pictures and meshes uploaded once let go of their CPU
/// copies, pictures come back exact when their window closes, and whatever is still painted or moved
/// keeps working.
/// </summary>
[Collection(InProcess.Name)]
public class UploadedCopiesTests
{
    /// <summary>
    /// The cast keeps the low eight bits, so byte 7, computed as 270, becomes 14. Because 37 is
    /// odd, values repeat only after 256 bytes: the 60 bytes of a 5×3 picture all differ, and a
    /// shifted or swapped pixel shows.
    /// </summary>
    static Texture Picture(string name, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37 + 11);
        return new Texture(name, width, height, pixels);
    }

    /// <summary>
    /// The finally closes the window even when an assertion throws, so the next test can open its
    /// own. Results may be returned and checked after the close; bodies with nothing to hand back
    /// return 0.
    /// </summary>
    static T InWindow<T>(Func<T> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "uploaded copies test");
        try { return body(); }
        finally { Raylib.CloseWindow(); }
    }

    [WindowFact]
    public void Finished_pictures_drop_their_pixels_once_uploaded_and_get_them_back_exact_when_the_cache_goes()
    {
        var finished = Picture("finished", 5, 3).Finish();
        var painted = Picture("painted", 2, 2);
        // ToArray makes a separate copy before the upload, since the picture is about to let go of
        // its own pixels.
        var expected = finished.Pixels.ToArray();

        InWindow(() =>
        {
            using (var cache = new TextureCache())
            {
                uint id = cache.Get(finished).Id;
                cache.Get(painted);
                Assert.False(finished.HasPixels, "a finished picture kept its CPU copy after its upload");
                Assert.True(painted.HasPixels);
                Assert.Equal(1, cache.ReleasedCount);
                Assert.Equal(id, cache.Get(finished).Id); // drawn again from the GPU copy

                // A picture still painted uploads again with its new pixels.
                new Painter(painted).Clear(Color.White);
                // Read after the repaint and just before Get, so the one extra upload can only
                // come from that call.
                int uploads = cache.Uploads;
                cache.Get(painted);
                Assert.Equal(uploads + 1, cache.Uploads);
            }
            // The window is still open here: it is disposing the cache that gives the pixels back.
            Assert.Equal(expected, finished.Pixels);

            // Another cache (another window of the process) uploads it again; one that keeps pixels keeps them.
            using (var second = new TextureCache()) second.Get(finished);
            // A second trip to the GPU and back must also lose nothing, starting from pixels that
            // were themselves restored.
            Assert.Equal(expected, finished.Pixels);
            using (var keeping = new TextureCache(keepPixels: true))
            {
                keeping.Get(finished);
                Assert.True(finished.HasPixels);
                Assert.Equal(0, keeping.ReleasedCount);
            }
            return 0;
        });
    }

    [WindowFact]
    public void A_mesh_uploaded_once_frees_its_staging_arrays_and_one_that_changes_gets_them_back()
    {
        var mesh = Meshes.Quad(1f, 1f);
        InWindow(() =>
        {
            using var once = new GpuMesh();
            once.Sync(mesh, dynamic: false);
            Assert.False(once.HoldsArrays, "a mesh uploaded once kept raylib's staging arrays");

            // Every vertex moves up by half a unit while their number stays the same, which lets
            // the next Sync update the buffers in place.
            var moved = mesh.Vertices.ToArray();
            for (int i = 0; i < moved.Length; i++) moved[i] += new Vector3(0, 0.5f, 0);
            mesh.SetVertices(moved);
            once.Sync(mesh, dynamic: false); // in place: same sizes
            // The arrays are back although dynamic is still false: the change to the mesh decides
            // it, not the flag.
            Assert.True(once.HoldsArrays);
            // Equal versions show that the GPU copy has caught up with the moved vertices.
            Assert.Equal(mesh.Version, once.Version);

            using var kept = new GpuMesh(keepArrays: true);
            kept.Sync(mesh, dynamic: false);
            Assert.True(kept.HoldsArrays);
            return 0;
        });
    }
    delegate void GetTexParameterivFn(int target, int name, out int value);

    [WindowFact]
    public void Pictures_blend_mipmap_levels_only_when_their_first_use_asks_for_it()
    {
        var (blended, nearest, later) = InWindow(() =>
        {
            // Without the library or the function, -1 is returned for each filter and the
            // assertions below fail instead of passing unchecked.
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glGetTexParameteriv", out var address))
                return (-1, -1, -1);
            var get = System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<GetTexParameterivFn>(address);
            int MinFilter(Texture2D t)
            {
                // OpenGL answers for whichever texture is bound, so the one asked about is bound
                // first and released afterwards.
                Rlgl.EnableTexture(t.Id);
                get(0x0DE1, 0x2801, out int value); // GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER
                Rlgl.DisableTexture();
                return value;
            }
            using var cache = new TextureCache();
            var floor = cache.Get(Picture("floor", 16, 16), blendLevels: true);
            var stands = Picture("stands", 16, 16);
            var standsGpu = cache.Get(stands);
            // The tuple is evaluated from left to right: the second filter is read before the same
            // picture is requested with blending, the third after it.
            return (MinFilter(floor), MinFilter(standsGpu), MinFilter(cache.Get(stands, blendLevels: true)));
        });
        Assert.Equal(0x2703, blended); // GL_LINEAR_MIPMAP_LINEAR: trilinear
        Assert.Equal(0x2701, nearest); // GL_LINEAR_MIPMAP_NEAREST: one level, read bilinearly
        Assert.Equal(0x2701, later);   // its first use decided
    }
}
