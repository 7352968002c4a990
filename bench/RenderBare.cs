/*
 * Times a fixed scene drawn straight through Raylib and returns one duration in milliseconds per
 * frame. Run opens the window, compiles the shader pair, sends the uniforms that stay constant,
 * then draws the floor and the crowd from RenderCrowd until the frame count is reached or the
 * window closes. Draw converts meshes, textures and materials on first use, through Upload and
 * Pattern, and keeps the results in dictionaries local to Run. All of this needs the live GL
 * context, so it sits between InitWindow and CloseWindow. RenderBench drops the first 60 times,
 * and the first-use cost goes with them.
 */
using System.Diagnostics;
using System.Numerics;
using MutantSiege.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace MutantSiege.Bench;

/// <summary>
/// The benchmark's baseline: the same meshes, placements and lighting drawn by a plain Raylib loop, one DrawMesh per
/// part, with no engine, no scene objects and no batching.
/// </summary>
internal static unsafe class RenderBare
{
    /// <summary>
    /// Raylib binds vertexPosition, vertexTexCoord, vertexNormal, mvp and matModel by name, so
    /// renaming one disconnects it. Dividing the normal by the squared column lengths before
    /// multiplying gives the inverse-transpose result without an inverse: with an x scale of 2, x
    /// is divided by 4 and then doubled, so it ends up halved. This holds for rotation and scale
    /// without shear, and no axis may have zero scale.
    /// </summary>
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(matModel);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / scale2);
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// toSun must arrive with unit length, as it is not normalised here. With worldSpace on, the
    /// texture coordinates come from the world plane facing the normal's largest axis, so an upward
    /// surface uses x and z. The highlight is cut where diffuse is zero, so faces turned from the
    /// sun get no shine. Fog rises linearly: with a range of 30 to 90, a point 60 units away is
    /// half fog. The two distances must differ.
    /// </summary>
    private const string Fragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;
        uniform float patternScale;
        uniform float worldSpace;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec2 uv = fragUv;
            if (worldSpace > 0.5)
            {
                vec3 a = abs(n);
                uv = a.y >= max(a.x, a.z) ? fragWorld.xz : (a.x >= a.z ? fragWorld.zy : fragWorld.xy);
            }
            vec3 base = colDiffuse.rgb * texture(texture0, uv * patternScale).rgb;
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(cameraPos - fragWorld);
            vec3 halfway = normalize(toSun + toEye);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 16.0) * 0.15 : 0.0;
            vec3 color = base * (ambient + sunColor * diffuse) + sunColor * highlight;
            float fog = clamp((length(fragWorld - cameraPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The list is shorter than the requested count if the window is closed early, and the
    /// screenshot is then skipped, because it belongs to the last planned frame.
    /// </summary>
    public static List<double> Run(int frames, string? screenshot)
    {
        // Raylib reads this hint while creating the window, so it must come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Mutant Siege bare");
        var times = new List<double>(frames);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Only the fog distances are set; the colours and the sun keep SceneLighting's defaults.
        // RenderCrowd.Build sets the same 30 and 90, so change both together.
        var light = new SceneLighting { fogStart = 30f, fogEnd = 90f };
        // Negated because the shader's dot product needs the vector from the surface towards the
        // light.
        Vector3 toSun = -Vector3.Normalize(light.sunDirection);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "toSun"), toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColor"), new Vector3(light.sunColor.R, light.sunColor.G, light.sunColor.B) * light.sunIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "skyAmbient"), new Vector3(light.skyAmbient.R, light.skyAmbient.G, light.skyAmbient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "groundAmbient"), new Vector3(light.groundAmbient.R, light.groundAmbient.G, light.groundAmbient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColor"), new Vector3(light.fogColor.R, light.fogColor.G, light.fogColor.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogRange"), new Vector2(light.fogStart, light.fogEnd), ShaderUniformDataType.Vec2);
        int cameraLoc = Raylib.GetShaderLocation(shader, "cameraPos");
        int scaleLoc = Raylib.GetShaderLocation(shader, "patternScale");
        int worldLoc = Raylib.GetShaderLocation(shader, "worldSpace");

        // Textures are keyed by kind rather than by material, so Skin and DarkSkin share one
        // upload.
        var meshes = new Dictionary<Platform.Mesh, Raylib_cs.Mesh>();
        var textures = new Dictionary<SurfaceTexture, Texture2D>();
        var materials = new Dictionary<Platform.Material, Raylib_cs.Material>();
        Raylib_cs.Mesh MeshOf(Platform.Mesh m) => meshes.TryGetValue(m, out var r) ? r : meshes[m] = Upload(m.Data);
        Raylib_cs.Material MaterialOf(Platform.Material m)
        {
            if (materials.TryGetValue(m, out var r)) return r;
            if (!textures.TryGetValue(m.texture, out var tex)) textures[m.texture] = tex = Pattern(m.texture);
            r = Raylib.LoadMaterialDefault();
            r.Shader = shader;
            Raylib.SetMaterialTexture(ref r, MaterialMapIndex.Albedo, tex);
            // Maps points to native memory, so the colour written through it is also seen by the
            // struct copy stored in the dictionary.
            r.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(m.color.R8, m.color.G8, m.color.B8, m.color.A8);
            return materials[m] = r;
        }

        // The eye and target repeat the numbers in RenderCrowd.Build. The camera stands still, so
        // cameraPos is sent once; a moving camera would need it each frame for fog and highlights.
        var eye = new Vector3(0f, 9f, -12f);
        var camera = new Camera3D(eye, new Vector3(0f, 1f, 18f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.SetShaderValue(shader, cameraLoc, eye, ShaderUniformDataType.Vec3);
        var ground = Matrix4x4.CreateScale(120f, 1f, 120f);
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            // Poses follow elapsed time, not the frame number, so the pose in a screenshot depends
            // on how fast the run went.
            float t = (float)clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            // Clearing to the fog colour lets geometry beyond the fog's end blend into the
            // background.
            Raylib.ClearBackground(new RlColor(light.fogColor.R8, light.fogColor.G8, light.fogColor.B8, (byte)255));
            Raylib.BeginMode3D(camera);
            Draw(RenderCrowd.Ground, Platform.Mesh.Plane, ground);
            for (int i = 0; i < RenderCrowd.Count; i++)
            {
                var (pos, yaw) = RenderCrowd.Placement(i, t);
                // System.Numerics applies the left factor first: turn on the spot, then move.
                // Swapped, the mutant would circle the world origin.
                var root = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
                DrawModel(RenderCrowd.Torso, root);
                // The limb swings about its own origin, then moves to the joint, then follows the
                // body.
                foreach (var limb in RenderCrowd.Limbs)
                    DrawModel(limb.Model, Matrix4x4.CreateRotationX(RenderCrowd.SwingAngle(limb, i, t)) * Matrix4x4.CreateTranslation(limb.Joint) * root);
            }
            Raylib.EndMode3D();
            // The image is read before EndDrawing, which swaps the buffers.
            if (screenshot != null && f == frames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.GetFullPath(screenshot));
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            // Each sample runs from the end of one EndDrawing to the end of the next, so it covers
            // the whole loop body; the first also holds the uploads.
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        Raylib.CloseWindow();
        return times;

        void DrawModel(Platform.Model model, Matrix4x4 world)
        {
            var parts = model.Parts;
            var matrices = model.PartMatrices;
            for (int k = 0; k < parts.Length; k++) Draw(parts[k].Material, parts[k].Mesh, matrices[k] * world);
        }

        void Draw(Platform.Material material, Platform.Mesh mesh, Matrix4x4 world)
        {
            // One shader serves all the materials, so these two values would carry over from the
            // previous draw if they were not set every time.
            float scale = material.textureScale;
            float worldSpace = material.worldSpaceTexture ? 1f : 0f;
            Raylib.SetShaderValue(shader, scaleLoc, scale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, worldLoc, worldSpace, ShaderUniformDataType.Float);
            // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
            Raylib.DrawMesh(MeshOf(mesh), MaterialOf(material), Matrix4x4.Transpose(world));
        }
    }

    /// <summary>
    /// Copies the engine's vertex data into Raylib's flat arrays: vertex 2 fills floats 6 to 8 of
    /// the positions and 4 to 5 of the texture coordinates. Indices are 16-bit, so a mesh can
    /// address at most 65,536 vertices.
    /// </summary>
    private static Raylib_cs.Mesh Upload(MeshData data)
    {
        int n = data.VertexCount;
        var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = data.TriangleCount };
        // Raylib's own allocator is used because Raylib frees these arrays itself when a mesh is
        // unloaded.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int v = 0; v < n; v++)
        {
            var p = data.Position(v);
            var nn = data.Normal(v);
            var uv = data.TexCoord(v);
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = nn.X; mesh.Normals[v * 3 + 1] = nn.Y; mesh.Normals[v * 3 + 2] = nn.Z;
            mesh.TexCoords[v * 2] = uv.X; mesh.TexCoords[v * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        // UploadMesh writes the GPU buffer ids into the struct, so it must run before the struct
        // is returned by value.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// None gives an 8 by 8 white square, 256 bytes of 255, which leaves the material colour
    /// unchanged when the shader multiplies by it. Other kinds must supply size × size × 4 bytes of
    /// RGBA.
    /// </summary>
    private static Texture2D Pattern(SurfaceTexture kind)
    {
        int size = kind == SurfaceTexture.None ? 8 : ProceduralTextures.DefaultSize;
        byte[] pixels = kind == SurfaceTexture.None ? Enumerable.Repeat((byte)255, size * size * 4).ToArray() : ProceduralTextures.Generate(kind, size);
        // The array stays pinned while Raylib copies it to the GPU. The image only borrows managed
        // memory, so it must not be passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            // Trilinear filtering blends between mipmaps, so they are generated before the filter
            // is set.
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            // Scaled coordinates run past 1, so the pattern has to repeat.
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }
}
