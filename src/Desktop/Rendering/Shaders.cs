namespace BusBay.Desktop.Rendering;

/// <summary>The game's shaders. Lighting works in the game's own world frame; only the view-projection
/// matrix carries the mirror into the display's frame.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    // The vertex shaders come in four: a model matrix from a uniform or, instanced, one per instance from a vertex
    // attribute; and point lights added in the pixels or none. MODEL and NORMAL_MATRIX name where the matrix
    // comes from. Matrices arrive column-major for column vectors (the CPU transposes them).
    private const string Version = "#version 330\n";

    private const string PlainInputs =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 model;
        uniform mat4 normalMatrix;
        #define MODEL model
        #define NORMAL_MATRIX mat3(normalMatrix)

        """;

    private const string InstancedInputs =
        """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 viewProj;
        // Instanced props are scaled evenly, so the model matrix turns normals correctly.
        #define MODEL instanceTransform
        #define NORMAL_MATRIX mat3(instanceTransform)

        """;

    // The light of the sun and the sky, worked out once per vertex by every program: the game's meshes are
    // flat-shaded (every face takes its normal and colour from its last corner), so that light is the same at every
    // pixel of a face. Where no point light reaches, the pixel shader is left with the see-through cone and the fog,
    // which a software rasteriser fills far faster; point lights fall off across a face and are added per pixel.
    private const string SunLight =
        """
        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        vec3 sunAndSky(vec3 n)
        {
            if (unlit > 0.5) return vec3(1.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            return ambient + sunColor * max(dot(n, -sunDirection), 0.0);
        }

        """;

    private const string PixelLitMain =
        """
        out vec3 fragPos;
        flat out vec3 fragNormal;
        flat out vec4 fragBase;
        flat out vec3 fragLight;
        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec3 n = normalize(NORMAL_MATRIX * vertexNormal);
            fragNormal = n;
            fragBase = vertexColor * materialColor;
            fragLight = sunAndSky(n);
            gl_Position = viewProj * world;
        }
        """;

    public const string LitVertex = Version + PlainInputs + SunLight + PixelLitMain;

    public const string LitInstancedVertex = Version + InstancedInputs + SunLight + PixelLitMain;

    /// <summary>The see-through cone between the camera and the bus: what is drawn inside it is left out.</summary>
    private const string SeeThroughCut =
        """
            if (cutOn > 0.5)
            {
                vec3 rel = fragPos - cutFrom;
                float t = dot(rel, cutAxis);
                if (t > 0.0 && t < cutShape.x - cutShape.w)
                {
                    float r = mix(cutShape.y, cutShape.z, t / cutShape.x);
                    vec3 off = rel - cutAxis * t;
                    if (dot(off, off) < r * r)
                    {
                        float u = cutFlat.z > 0.001 ? clamp(dot(rel.xz, cutFlat.xy) / cutFlat.z, 0.0, 1.0) : 1.0;
                        if (fragPos.y > mix(cutFloor.x, cutFloor.y, u) + cutFloor.z) discard;
                    }
                }
                if (cutBandC.y > 0.5 && fragPos.y < cutBandC.x)
                {
                    vec2 bandRel = fragPos.xz - cutBandA.xy;
                    float along = dot(bandRel, cutBandA.zw);
                    float side = bandRel.x * cutBandA.w - bandRel.y * cutBandA.z;
                    float bandFloor = along < cutBandD.x
                        ? mix(cutFloor.x, cutFloor.y, clamp(along / cutBandD.x, 0.0, 1.0)) + cutBandD.y
                        : cutBandB.w;
                    if (along > cutBandB.x && along < cutBandB.y && abs(side) < cutBandB.z && fragPos.y > bandFloor) discard;
                }
            }

        """;

    /// <summary>The cone's uniforms, declared only by the programs that cut.</summary>
    private const string CutUniforms =
        """
        uniform float cutOn;
        uniform vec3 cutFrom;
        uniform vec3 cutAxis;
        uniform vec4 cutShape;
        uniform vec3 cutFlat;
        uniform vec3 cutFloor;
        uniform vec4 cutBandA;
        uniform vec4 cutBandB;
        uniform vec2 cutBandC;
        uniform vec2 cutBandD;

        """;

    /// <summary>The fog over a pixel at <c>fragPos</c>, for both kinds of pixel shader.</summary>
    private const string Fog =
        """
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 cameraPosition;
        vec3 fogged(vec3 color)
        {
            float dist = length(fragPos - cameraPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            return mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
        }

        """;

    private const string LitFragmentHead =
        """
        #version 330
        in vec3 fragPos;
        flat in vec3 fragNormal;
        flat in vec4 fragBase;
        flat in vec3 fragLight;
        uniform vec3 emission;
        uniform float unlit;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec3 pointColors[4];
        out vec4 finalColor;

        """ + Fog;

    private const string LitFragmentBody =
        """
            vec3 light = fragLight;
            if (unlit < 0.5)
            {
                for (int i = 0; i < 4; i++)
                {
                    if (i >= pointCount) break;
                    vec3 toLight = pointPositions[i].xyz - fragPos;
                    float dist = length(toLight);
                    float fade = clamp(1.0 - dist / pointPositions[i].w, 0.0, 1.0);
                    light += pointColors[i] * fade * fade * max(dot(fragNormal, toLight / max(dist, 0.001)), 0.0);
                }
            }
            finalColor = vec4(fogged(fragBase.rgb * light + emission), fragBase.a);
        }
        """;

    private const string MainStart = "void main()\n{\n";

    // Each pixel shader comes with the cone and without it. A software rasteriser fills a shader that may discard a
    // pixel far more slowly, even where it never does, so only what lies near the cone is drawn with the cut.
    public const string LitFragment = LitFragmentHead + CutUniforms + MainStart + SeeThroughCut + LitFragmentBody;

    public const string LitFragmentUncut = LitFragmentHead + MainStart + LitFragmentBody;

    private const string VertexLitMain =
        """
        out vec3 fragPos;
        flat out vec4 fragColor;
        void main()
        {
            vec4 world = MODEL * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            vec4 base = vertexColor * materialColor;
            fragColor = vec4(base.rgb * sunAndSky(normalize(NORMAL_MATRIX * vertexNormal)) + emission, base.a);
            gl_Position = viewProj * world;
        }
        """;

    public const string SunVertex = Version + PlainInputs + SunLight + VertexLitMain;

    public const string SunInstancedVertex = Version + InstancedInputs + SunLight + VertexLitMain;

    private const string SunFragmentHead =
        """
        #version 330
        in vec3 fragPos;
        flat in vec4 fragColor;
        out vec4 finalColor;

        """ + Fog;

    private const string SunFragmentBody =
        """
            finalColor = vec4(fogged(fragColor.rgb), fragColor.a);
        }
        """;

    public const string SunFragment = SunFragmentHead + CutUniforms + MainStart + SeeThroughCut + SunFragmentBody;

    public const string SunFragmentUncut = SunFragmentHead + MainStart + SunFragmentBody;

    /// <summary>Drawn after the opaque meshes at the far plane, so only the pixels the scene leaves open are shaded.</summary>
    public const string SkyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 inverseViewProj;
        out vec4 farPoint;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w;
            // The point on the far plane behind this corner, before its division: it varies linearly across the
            // screen, so the pixels get theirs exactly by interpolation.
            farPoint = inverseViewProj * vec4(gl_Position.xy / gl_Position.w, 1.0, 1.0);
        }
        """;

    public const string SkyFragment =
        """
        #version 330
        in vec4 farPoint;
        uniform vec3 cameraPosition;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float clouds;
        uniform vec2 rotation;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform sampler2D noise;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(farPoint.xyz / farPoint.w - cameraPosition);
            float y = dir.y;
            vec3 color = y >= 0.0
                ? mix(skyHorizon, skyTop, sqrt(clamp(y, 0.0, 1.0)))
                : mix(skyHorizon, skyBottom, sqrt(clamp(-y * 2.0, 0.0, 1.0)));
            float sunDot = max(dot(dir, -sunDirection), 0.0);
            float sun2 = sunDot * sunDot;
            float sun8 = sun2 * sun2 * sun2 * sun2;
            color += sunColor * (sun8 * sun8 * 0.2);
            if (y > 0.02 && clouds > 0.0)
            {
                float c = rotation.x;
                float s = rotation.y;
                vec2 plane = vec2(c * dir.x - s * dir.z, s * dir.x + c * dir.z) / (y + 0.12);
                float n = texture(noise, plane * 0.11).r * 0.65 + texture(noise, plane * 0.31 + 0.37).r * 0.35;
                n = clamp((n - 0.5) * 2.2 + 0.5, 0.0, 1.0);
                float edge = 1.0 - clouds * 0.8;
                float cover = smoothstep(edge - 0.1, edge + 0.2, n);
                float fade = smoothstep(0.02, 0.2, y);
                vec3 cloud = mix(skyHorizon, vec3(1.0), 0.8) * (0.86 + 0.14 * n);
                color = mix(color, cloud, cover * fade * 0.85);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
