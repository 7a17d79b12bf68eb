namespace Engine.RaylibHost;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit vertex shader; with INSTANCED each instance's world matrix comes in the
    /// "instanceTransform" attribute. Instance matrices are handed over exactly as the engine
    /// keeps them (row vectors, v * M), so the shader multiplies from the left; the single-draw
    /// path goes through raylib's usual column-vector matModel.
    /// </summary>
    public static string LitVertex(bool instanced) => (instanced ? "#version 330\n#define INSTANCED\n" : "#version 330\n") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = vec4(vertexPosition, 1.0) * instanceTransform;
            mat3 m = mat3(instanceTransform);
            mat3 rows = transpose(m);
            // Normals take the inverse scale: n * S^-1 * R, which is (n / s^2) * (S * R).
            vec3 s2 = vec3(dot(rows[0], rows[0]), dot(rows[1], rows[1]), dot(rows[2], rows[2]));
            fragNormal = normalize((vertexNormal / max(s2, vec3(1e-8))) * m);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
        }
        """;

    /// <summary>
    /// Warm sun with wrapped diffuse, a cool hemispheric ambient (no face goes black), a soft
    /// highlight and rim, emission, and haze towards the horizon colour with distance. Built in
    /// variants, as a software renderer pays for every instruction of every shaded pixel:
    /// TEXTURED reads the base map (without it the colour alone is the base, as a read of the
    /// plain white texture would give), UNLIT leaves out the lighting it would only discard.
    /// </summary>
    public static string LitFragment(bool textured, bool unlit) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (unlit ? "#define UNLIT\n" : "") + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            // The eye's direction and the fog's distance from one square root.
            vec3 toEye = viewPos - fragPosition;
            float d = length(toEye);
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef UNLIT
            vec3 color = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            // Our outward faces wind clockwise on screen (the cull face is flipped), so a face
            // GL calls front is the back of a double-sided surface.
            if (gl_FrontFacing) n = -n;
            vec3 toLight = -lightDir;
            float ndl = dot(n, toLight);
            float diff = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 hemi = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 v = toEye / d;
            vec3 h = normalize(toLight + v);
            // Powers by squaring: a software renderer pays for pow() with a log and an exp per pixel.
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8 * s8 * s8;
            float highlight = s32 * s8 * 0.22 * step(0.0, ndl);
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.14;
            vec3 color = base.rgb * (hemi + lightColor * diff) + lightColor * highlight + ambientSky * rim + emission;
        #endif
            float fog = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    /// <summary>The sky: the view ray's height picks between top, horizon and void colours; a warm glow towards the sun.</summary>
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 viewSize;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / viewSize * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * (ndc.x * lens.x) + camUp * (ndc.y * lens.y));
            float y = dir.y;
            // One pow() for whichever half the ray is in (a software renderer runs both sides of
            // a choice, and pays a log and an exp for each), the sun's powers by squaring.
            bool up = y >= 0.0;
            float t = pow(up ? clamp(y, 0.0, 1.0) : clamp(-y * 3.0, 0.0, 1.0), up ? 0.6 : 0.7);
            vec3 c = mix(skyHorizon, up ? skyTop : skyBottom, t);
            float s1 = max(dot(dir, -sunDir), 0.0);
            float s2 = s1 * s1, s4 = s2 * s2, s16 = s4 * s4 * s4 * s4;
            c += sunColor * (s16 * s16 * s16 * 0.35 + s4 * s2 * 0.08);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Fast approximate edge smoothing over the finished 3D picture, for displays without
    /// multisampling: where the luminance of a pixel's diagonal neighbours changes, it blends
    /// along the edge's direction; flat areas are left after five reads.
    /// </summary>
    public const string EdgeSmoothingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const float ReduceMin = 1.0 / 128.0;
        const float ReduceMul = 1.0 / 8.0;
        const float SpanMax = 8.0;
        const float EdgeThreshold = 1.0 / 16.0;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2( 1.0, -1.0) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0,  1.0) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2( 1.0,  1.0) * texel).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(EdgeThreshold * lMax, 1.0 / 32.0)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * ReduceMul, ReduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-SpanMax), vec2(SpanMax)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}
