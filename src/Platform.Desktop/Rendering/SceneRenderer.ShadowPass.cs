using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

// The sun's depth map: its target, the casters drawn into it, and what stands close enough to cast.
public sealed unsafe partial class SceneRenderer
{
    private void LoadShadowMap()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthLightViewProj = Raylib.GetShaderLocation(_depth, "lightViewProj");
        int size = ShadowMapSize;
        _shadowFbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_shadowFbo);
        _shadowDepth = Rlgl.LoadTextureDepth(size, size, false);
        // A colour target too, so the target is complete everywhere; the pass never writes colour.
        _shadowColour = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedGrayscale, 1);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowColour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowFbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Without a shadow target the scene is drawn without shadows.
            Rlgl.UnloadFramebuffer(_shadowFbo);
            _shadowFbo = 0;
        }
    }

    /// <summary>
    /// Places the sun's view over a square around the part of the scene in front of the camera, before the casters
    /// are gathered. The square moves in whole texels so that shadow edges do not crawl as the camera moves.
    /// </summary>
    private bool PlanShadow(Vector3 eye, Vector3 forward, SceneLighting light)
    {
        if (light.sunDirection.LengthSquared() < 1e-8f) return false;
        Vector3 sun = Vector3.Normalize(light.sunDirection);
        float range = ShadowRange;
        Vector3 focus = ShadowFocus(eye, forward);
        Vector3 up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float depth = range * 4f;
        Matrix4x4 lightView = Matrix4x4.CreateLookAt(focus - sun * depth * 0.5f, focus, up);
        float texel = 2f * range / ShadowMapSize;
        Vector3 inLight = Vector3.Transform(focus, lightView);
        Matrix4x4 snap = Matrix4x4.CreateTranslation(
            MathF.Round(inLight.X / texel) * texel - inLight.X, MathF.Round(inLight.Y / texel) * texel - inLight.Y, 0f);
        _lightViewProj = lightView * snap * Orthographic(range, range, 0.5f, depth);
        _texelMetres = texel;
        _shadowNear = 0.5f;
        _shadowFar = depth;
        return true;
    }

    /// <summary>Whether a sphere reaches into the box the sun's view draws: what lies outside it casts nothing in the map.</summary>
    private bool InShadowBox(Vector3 centre, float radius)
    {
        var c = Vector4.Transform(new Vector4(centre, 1f), _lightViewProj);
        float rx = radius / ShadowRange, rz = radius * 2f / (_shadowFar - _shadowNear);
        return MathF.Abs(c.X) <= 1f + rx && MathF.Abs(c.Y) <= 1f + rx && MathF.Abs(c.Z) <= 1f + rz;
    }

    /// <summary>Draws the shadow casters' depth as the sun sees them into the shadow map.</summary>
    private bool RenderShadowMap()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Back faces into the map: the lit front faces then sit clear of their own shadow.
        Rlgl.SetCullFace(0);
        Rlgl.EnableShader(_depth.Id);
        Rlgl.SetUniformMatrix(_depthLightViewProj, Matrix4x4.Transpose(_lightViewProj));
        // With detail by distance the casters have batches of their own; without, the lit batches that cast are sent
        // once and drawn by both passes.
        var casters = DetailByDistance ? _shadowUsed : _used;
        for (int i = 0; i < casters.Count; i++)
        {
            var b = casters[i];
            if (!b.Caster) continue;
            var mesh = MeshOf(b.Mesh);
            Rlgl.EnableVertexArray(mesh.Vao);
            b.Buffer.Upload(b.Data, b.Count * InstanceFloats);
            b.Uploaded = !DetailByDistance;
            b.Buffer.Bind(Shaders.InstanceLocation, InstanceVec4s);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, b.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.SetCullFace(1);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return true;
    }

    /// <summary>The middle of the shadowed square: on the ground ahead of the eye, where most of the view is.</summary>
    private Vector3 ShadowFocus(Vector3 eye, Vector3 forward)
    {
        Vector3 flat = new(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        Vector3 focus = eye + flat * (ShadowRange * 0.6f);
        focus.Y = MathF.Min(eye.Y, 2f);
        return focus;
    }

    private bool Visible(in Matrix4x4 world, float radius)
    {
        if (_cullToShadows)
        {
            // Anything in the shadowed square may throw a shadow into view; leave it to the card to clip.
            var c = world.Translation;
            float dx = c.X - _shadowFocus.X, dz = c.Z - _shadowFocus.Z;
            float reach = ShadowRange * 1.45f + radius * MaxScale(world);
            if (dx * dx + dz * dz <= reach * reach) return true;
        }
        return InFrustum(world, radius);
    }

}
