using Raylib_cs;

namespace Ragline.Desktop;

/// <summary>
/// Off-screen pictures with a colour buffer only. Raylib's own render textures carry a depth buffer as large
/// as the colour, which 2D drawing never reads: at the view's size that is 3.5 MB at 720p, 8 MB at 1080p.
/// </summary>
internal static class ColourTarget
{
    /// <summary>A target of this size, or one with Id 0 when the GL cannot make it.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (tex == 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return default;
        }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public static void Unload(ref RenderTexture2D target)
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
