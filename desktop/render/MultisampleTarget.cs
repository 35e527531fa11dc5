using System;
using Raylib_cs;

namespace Desktop.Render
{
    /// <summary>
    /// A framebuffer with multisampled colour and depth, where the 3D pass is drawn so that the
    /// edges of the meshes are smooth; <see cref="ResolveInto"/> averages its samples into a
    /// plain render texture of the same size (the one the window, photos and recordings read).
    /// Render textures of the window library have one sample, and the window's own multisampling
    /// applies only to what is drawn straight into the window.
    /// </summary>
    internal sealed class MultisampleTarget : IDisposable
    {
        uint _framebuffer;
        uint _color;
        uint _depth;

        MultisampleTarget() { }

        public int Width { get; private set; }
        public int Height { get; private set; }
        public int Samples { get; private set; }

        /// <summary>The target as a render texture of the window library, for its begin and end of texture drawing.</summary>
        public RenderTexture2D AsRenderTexture => new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };

        /// <summary>
        /// A target of <paramref name="width"/> x <paramref name="height"/> with <paramref name="wantedSamples"/> samples per
        /// pixel (fewer when the driver offers fewer); null (with the reason) when the driver cannot make one.
        /// </summary>
        public static MultisampleTarget? TryCreate(int width, int height, int wantedSamples, out string? problem)
        {
            problem = GlFunctions.Problem;
            if (problem != null) return null;
            var samples = Math.Min(wantedSamples, GlFunctions.GetInteger(GlFunctions.GL_MAX_SAMPLES));
            if (samples < 2)
            {
                problem = "the driver offers no multisampling";
                return null;
            }
            var target = new MultisampleTarget { Width = width, Height = height, Samples = samples };
            target._color = GlFunctions.GenRenderbuffer();
            GlFunctions.RenderbufferStorageMultisample(target._color, samples, GlFunctions.GL_RGBA8, width, height);
            target._depth = GlFunctions.GenRenderbuffer();
            GlFunctions.RenderbufferStorageMultisample(target._depth, samples, GlFunctions.GL_DEPTH_COMPONENT24, width, height);
            target._framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(target._framebuffer, target._color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(target._framebuffer, target._depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (!Rlgl.FramebufferComplete(target._framebuffer))
            {
                target.Dispose();
                problem = "the multisampled framebuffer is incomplete";
                return null;
            }
            return target;
        }

        /// <summary>Averages the samples into <paramref name="target"/>, which must have this target's size.</summary>
        public void ResolveInto(RenderTexture2D target)
        {
            Rlgl.DrawRenderBatchActive();
            GlFunctions.BlitColor(_framebuffer, target.Id, Width, Height);
        }

        public void Dispose()
        {
            // Unloading the framebuffer deletes its depth buffer too.
            if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
            else GlFunctions.DeleteRenderbuffer(_depth);
            GlFunctions.DeleteRenderbuffer(_color);
            _framebuffer = _color = _depth = 0;
        }
    }
}
