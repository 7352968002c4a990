/*
 * Supplies the GLSL 3.30 source of three programs, each a vertex and fragment pair: lit surfaces,
 * a depth pass from the sun's view, and particles. The depth pass places geometry with the same
 * lightViewProj product that the lit vertex stage hands on as fragLight, so the lit fragment stage
 * can compare its own depth with the shadow map. WithShadows must be given the same flag for both
 * lit stages, because fragLight is declared in each under SHADOWS and an input without a matching
 * output does not link. Varyings pair up by name, type and flat qualifier, so they change on both
 * sides together.
 */
namespace MutantSiege.Platform.Desktop;

/// <summary>The renderer's GLSL programs.</summary>
internal static class Shaders
{
    // Per-instance attributes start at location 8, clear of the vertex attributes (0 position, 1 uv, 2 normal).
    public const int InstanceLocation = 8;

    /// <summary>The lit program's source with the sun's shadow compiled in or left out.</summary>
    public static string WithShadows(string source, bool shadows) =>
        shadows ? source.Replace("#version 330", "#version 330\n#define SHADOWS", StringComparison.Ordinal) : source;

    /// <summary>
    /// A mat4 attribute fills four locations, so instanceModel takes 8 to 11 and the colour can
    /// start no lower than 12. The normal shortcut holds while the model's axes stay perpendicular.
    /// With a scale of 2 along x, scale2.x is 4 and the normal's x becomes 2 * (x / 4), half its
    /// size, as the inverse transpose gives. The 1e-8 floor avoids dividing by zero on a flattened
    /// axis. The result is not unit length, so LitFragment normalizes it.
    /// </summary>
    public const string LitVertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmissive;
        layout(location = 14) in vec4 instanceParams;

        uniform mat4 viewProj;
        uniform mat4 lightViewProj;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        // One value per instance: not interpolated across the triangle, which software rasterizers pay for.
        flat out vec4 fragColor;
        flat out vec3 fragEmissive;
        flat out vec4 fragParams;
        #ifdef SHADOWS
        out vec4 fragLight;
        #endif

        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // Dividing by the squared axis scales is the inverse transpose of a rotation-and-scale: normals stay
            // square to stretched surfaces without a matrix inverse per vertex.
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragNormal = m * (vertexNormal / max(scale2, vec3(1e-8)));
            fragWorld = world.xyz;
            fragUv = vertexTexCoord;
            fragColor = instanceColor;
            fragEmissive = instanceEmissive.rgb;
            fragParams = instanceParams;
            #ifdef SHADOWS
            fragLight = lightViewProj * world;
            #endif
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// A point outside the shadow map counts as sunlit. Inside it, each blocked tap removes a
    /// quarter: two blocked taps at strength 0.6 leave 1 - 0.6 * 0.5 = 0.7, and the shadow reaches
    /// full strength a twelfth of the map in from its edge. The bias grows as a surface turns from
    /// the sun, so that it does not shadow itself. Surfaces facing away skip the lookup, having no
    /// direct light to lose. The highlight term is 1 at x = 1 and 0 at x = 0 for any e. Unlit
    /// surfaces skip fog as well as light. toSun must be unit length.
    /// </summary>
    public const string LitFragment =
        """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        flat in vec4 fragColor;
        flat in vec3 fragEmissive;
        flat in vec4 fragParams; // shininess, unlit, pattern scale, pattern in world space
        #ifdef SHADOWS
        in vec4 fragLight;
        #endif

        uniform sampler2D pattern;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPos;

        out vec4 finalColor;

        // 1 in sunlight, down to 1 - shadowStrength in the sun's shadow; four taps soften the edge.
        float sunlight(vec3 n)
        {
            #ifndef SHADOWS
            return 1.0;
            #else
            if (shadowStrength <= 0.0) return 1.0;
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, toSun)), 0.0008);
            float lit = 0.0;
            vec2 d = vec2(shadowTexel * 0.75);
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-d.x, -d.y)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(d.x, -d.y)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(-d.x, d.y)).r ? 0.0 : 0.25;
            lit += p.z - bias > texture(shadowMap, p.xy + vec2(d.x, d.y)).r ? 0.0 : 0.25;
            // Fade out toward the edge of the shadowed area instead of ending in a line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return 1.0 - shadowStrength * fade * (1.0 - lit);
            #endif
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec2 uv = fragUv;
            if (fragParams.w > 0.5)
            {
                // Floors and walls: lay the pattern by world position on the plane the surface faces most.
                vec3 a = abs(n);
                uv = a.y >= max(a.x, a.z) ? fragWorld.xz : (a.x >= a.z ? fragWorld.zy : fragWorld.xy);
            }
            vec3 base = fragColor.rgb * texture(pattern, uv * fragParams.z).rgb;
            vec3 color;
            if (fragParams.y > 0.5)
            {
                color = base + fragEmissive;
            }
            else
            {
                float diffuse = max(dot(n, toSun), 0.0);
                float sun = diffuse > 0.0 ? sunlight(n) : 1.0;
                diffuse *= sun;
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(cameraPos - fragWorld);
                vec3 halfway = normalize(toSun + toEye);
                // Schlick's stand-in for pow(x, e): a division instead of a logarithm and an exponential.
                float x = max(dot(n, halfway), 0.0);
                float e = 8.0 + 56.0 * fragParams.x;
                float highlight = diffuse > 0.0 ? x / (e - e * x + x) * fragParams.x * sun : 0.0;
                color = base * (ambient + sunColor * diffuse) + sunColor * highlight + fragEmissive;
                float distance = length(fragWorld - cameraPos);
                float fog = fogRange.y > fogRange.x ? clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
                color = mix(color, fogColor, fog);
            }
            finalColor = vec4(color, fragColor.a);
        }
        """;

    /// <summary>
    /// Multiplies in the same order as LitVertex, model first and then light, so that a surface
    /// lands at the same depth in both passes apart from the bias. The position and the matrix also
    /// keep the locations they have there, which lets one instance layout serve both programs; the
    /// attributes from 12 up are simply not read.
    /// </summary>
    public const string DepthVertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 lightViewProj;
        void main()
        {
            gl_Position = lightViewProj * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The colour is one constant and tells nothing about the surface; the distance from the sun
    /// lies in the depth that rasterization derives from gl_Position. Nothing is discarded and no
    /// instance alpha is read, so whatever is drawn here casts a full shadow, however transparent
    /// its colour.
    /// </summary>
    public const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Expects a quad with corners at -0.5 and 0.5, which doubling turns into the -1 to 1 range
    /// that ParticleFragment measures its dot in. A stretched particle stays centred and is as long
    /// as the stretch plus its size: size 0.04 with a stretch of 0.12 gives a streak 0.16 long and
    /// 0.04 wide. Location 8 is a vec4 here, not the lit program's matrix, so particles need an
    /// instance layout of their own.
    /// </summary>
    public const string ParticleVertex =
        """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceCentre; // xyz, diameter
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in vec4 instanceStretch; // world vector the particle is drawn along, or zero

        uniform mat4 viewProj;
        uniform vec3 cameraPos;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;

        out vec2 fragUv;
        flat out vec4 fragColor;
        out float fragDistance;

        void main()
        {
            vec3 centre = instanceCentre.xyz;
            float size = instanceCentre.w;
            vec3 stretch = instanceStretch.xyz;
            vec3 corner;
            if (dot(stretch, stretch) > 1e-8)
            {
                // Stretched along the motion, facing the camera across it: sparks and tracers.
                vec3 along = normalize(stretch);
                vec3 side = normalize(cross(along, cameraPos - centre));
                corner = side * vertexPosition.x * size + (stretch * 0.5 + along * size * 0.5) * vertexPosition.y * 2.0;
            }
            else
            {
                corner = (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * size;
            }
            vec3 world = centre + corner;
            fragUv = vertexPosition.xy * 2.0;
            fragColor = instanceColor;
            fragDistance = length(world - cameraPos);
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Opacity is full out to radius 0.35, half at 0.675 and gone at 1, which hides the quad's
    /// corners at radius 1.41. Discarding the nearly clear fragments spares blending them. Fog over
    /// a range of 20 to 60 is 0.25 at distance 30; when the range's end is not beyond its start
    /// there is no fog, which also avoids a division by zero.
    /// </summary>
    public const string ParticleFragment =
        """
        #version 330
        in vec2 fragUv;
        flat in vec4 fragColor;
        in float fragDistance;

        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float additive;

        out vec4 finalColor;

        void main()
        {
            // A soft round dot made here rather than read from a picture.
            float r = length(fragUv);
            float alpha = fragColor.a * (1.0 - smoothstep(0.35, 1.0, r));
            if (alpha <= 0.003) discard;
            float fog = fogRange.y > fogRange.x ? clamp((fragDistance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            // Added light fades out in fog; blended colour turns to the fog's colour.
            vec3 rgb = additive > 0.5 ? fragColor.rgb * (1.0 - fog) : mix(fragColor.rgb, fogColor, fog);
            finalColor = vec4(rgb, alpha);
        }
        """;
}
