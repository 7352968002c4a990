/*
 * Draws what the collecting step has gathered, the batches in `_used` and the two particle arrays,
 * with instanced calls into whatever target is bound. Render is the way in: it sets the depth and
 * culling state, has the lit program bound, draws the batches, then the particles, and puts the
 * state back. The batches must be filled before it runs, and `_shadowReady` must already tell
 * whether the shadow map was drawn for this view, since it picks the shader build and the texture
 * slots used.
 */
using System.Numerics;
using Raylib_cs;

namespace MutantSiege.Platform.Desktop;

// The lit pass: solid batches, then see-through ones, then particles and tracers.
public sealed unsafe partial class SceneRenderer
{
    private void Render(in Matrix4x4 viewProj, Vector3 eye, Vector3 right, Vector3 up, SceneLighting light, bool cullFront)
    {
        // Sends out what Raylib has queued so far, so that it is drawn under the old state and not
        // under the depth and culling settings made next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Model pictures use a projection flipped in Y, which reverses the winding: the faces
        // towards the viewer then count as back faces, so the front ones are culled instead.
        if (cullFront) Rlgl.SetCullFace(0);
        int draws = 0, instances = 0;
        UseLitProgram(viewProj, eye, light);
        DrawBatches(ref draws, ref instances);
        DrawParticlePass(viewProj, eye, right, up, light, ref draws, ref instances);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        // Depth writes are off after the see-through pass. Left off, a later depth clear would
        // have no effect.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        // Only the calls of this pass are counted; those that filled the shadow map are not.
        LastDrawCalls = draws;
        LastInstances = instances;
    }

    /// <summary>Binds the lit program (with the shadow map when it is ready) and sets the frame's light and fog.</summary>
    private void UseLitProgram(in Matrix4x4 viewProj, Vector3 eye, SceneLighting light)
    {
        _lit = _shadowReady ? _litShadowed : _litPlain;
        ref readonly var loc = ref _litLocs[_shadowReady ? 1 : 0];
        Rlgl.EnableShader(_lit.Id);
        // System.Numerics composes for row vectors, with the translation in the fourth row, while
        // Raylib's matrix keeps it in the fourth column; hence the transpose.
        Rlgl.SetUniformMatrix(loc.ViewProj, Matrix4x4.Transpose(viewProj));
        // The light's direction runs away from the sun and the shader gets the reverse: (0, -1, 0)
        // becomes (0, 1, 0). A direction near zero length cannot be normalised without giving NaN,
        // so straight up stands in.
        Vector3 toSun = light.sunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(light.sunDirection) : Vector3.UnitY;
        SetVec3(loc.ToSun, toSun);
        SetVec3(loc.SunColor, Rgb(light.sunColor) * light.sunIntensity);
        SetVec3(loc.Sky, Rgb(light.skyAmbient));
        SetVec3(loc.Ground, Rgb(light.groundAmbient));
        SetVec3(loc.FogColor, Rgb(light.fogColor));
        SetVec2(loc.FogRange, light.fog ? new Vector2(light.fogStart, light.fogEnd) : Vector2.Zero);
        SetVec3(loc.Camera, eye);
        int unit = 0;
        Rlgl.SetUniform(loc.Pattern, &unit, (int)ShaderUniformDataType.Int, 1);
        float strength = _shadowReady ? 0.72f : 0f;
        Rlgl.SetUniform(loc.ShadowStrength, &strength, (int)ShaderUniformDataType.Float, 1);
        if (_shadowReady)
        {
            int shadowUnit = 1;
            // One texel as a fraction of the map's side, 1/2048 at the default size, unlike
            // `_texelMetres`, which is in metres.
            float texel = 1f / ShadowMapSize;
            Rlgl.SetUniform(loc.ShadowMap, &shadowUnit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(loc.ShadowTexel, &texel, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniformMatrix(loc.LightViewProj, Matrix4x4.Transpose(_lightViewProj));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_shadowDepth);
        }
        // Slot 0 must be active again, because DrawBatches binds each pattern to the active slot
        // and would otherwise replace the shadow map in slot 1.
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawBatches(ref int draws, ref int instances)
    {
        // Solid surfaces first, then the see-through ones over them without writing depth.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) Rlgl.DisableDepthMask();
            for (int i = 0; i < _used.Count; i++)
            {
                var b = _used[i];
                if (b.Transparent != (pass == 1)) continue;
                var mesh = MeshOf(b.Mesh);
                Rlgl.EnableTexture(Pattern(b.Texture).Id);
                Rlgl.EnableVertexArray(mesh.Vao);
                // With DetailByDistance off, the shadow pass has already sent this batch's
                // instances and set the flag, so the upload is skipped. The flag is cleared at
                // once, so that next frame's data is sent again.
                if (!b.Uploaded) b.Buffer.Upload(b.Data, b.Count * InstanceFloats);
                b.Uploaded = false;
                b.Buffer.Bind(Shaders.InstanceLocation, InstanceVec4s);
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, b.Count);
                draws++;
                instances += b.Count;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        // Unbinding acts on the active slot alone, so the shadow map needs its own step; slot 0 is
        // left active for later drawing.
        if (_shadowReady)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void DrawParticlePass(in Matrix4x4 viewProj, Vector3 eye, Vector3 right, Vector3 up, SceneLighting light, ref int draws, ref int instances)
    {
        if (_alphaCount + _addCount == 0) return;
        Rlgl.EnableShader(_particles.Id);
        Rlgl.SetUniformMatrix(_pViewProj, Matrix4x4.Transpose(viewProj));
        SetVec3(_pCamera, eye);
        SetVec3(_pRight, right);
        SetVec3(_pUp, up);
        SetVec3(_pFogColor, Rgb(light.fogColor));
        SetVec2(_pFogRange, light.fog ? new Vector2(light.fogStart, light.fogEnd) : Vector2.Zero);
        // Depth testing stays on, so solid surfaces still hide particles, but particles write no
        // depth and cannot cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        draws += DrawParticles(_alphaParticles, _alphaCount, _alphaBuffer, additive: false);
        draws += DrawParticles(_addParticles, _addCount, _addBuffer, additive: true);
        instances += _alphaCount + _addCount;
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    private int DrawParticles(float[] data, int count, InstanceBuffer buffer, bool additive)
    {
        // Leaving before the blend mode changes keeps an empty kind from costing a flush or a draw
        // call; the 0 or 1 returned is added to the frame's count.
        if (count == 0) return 0;
        // Changing the blend mode flushes Raylib's batch, which leaves no program bound: choose the program after it.
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.EnableShader(_particles.Id);
        float flag = additive ? 1f : 0f;
        Rlgl.SetUniform(_pAdditive, &flag, (int)ShaderUniformDataType.Float, 1);
        Rlgl.EnableVertexArray(_quad!.Vao);
        // Only the filled front of the array is sent: at 12 floats each, 100 particles make 1200
        // floats, however long the array is.
        buffer.Upload(data, count * ParticleFloats);
        buffer.Bind(Shaders.InstanceLocation, ParticleVec4s);
        Rlgl.DrawVertexArrayElementsInstanced(0, _quad.IndexCount, null, count);
        return 1;
    }

    /// <summary>Where the lit program's uniforms are, in one of its two builds.</summary>
    private readonly struct LitLocations(Shader s)
    {
        /// <summary>
        /// A uniform that a build lacks gets location -1, which OpenGL ignores when it is set, so
        /// both builds can share this one set of fields.
        /// </summary>
        public readonly int ViewProj = Raylib.GetShaderLocation(s, "viewProj");
        public readonly int ToSun = Raylib.GetShaderLocation(s, "toSun");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int Sky = Raylib.GetShaderLocation(s, "skyAmbient");
        public readonly int Ground = Raylib.GetShaderLocation(s, "groundAmbient");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(s, "fogRange");
        public readonly int Camera = Raylib.GetShaderLocation(s, "cameraPos");
        public readonly int Pattern = Raylib.GetShaderLocation(s, "pattern");
        public readonly int LightViewProj = Raylib.GetShaderLocation(s, "lightViewProj");
        public readonly int ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
    }

}
