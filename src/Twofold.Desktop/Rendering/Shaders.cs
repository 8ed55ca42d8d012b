namespace Twofold.Desktop.Rendering;

/// <summary>GLSL 330 sources of the renderer.</summary>
static class Shaders
{
    /// <summary>Lighting is computed in world space; the view carries the left-to-right-handed flip.</summary>
    public const string litVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same for many cubes in one draw: each instance brings its own model matrix, and its colour in
    /// the matrix's bottom row, which an affine transform leaves as (0, 0, 0, 1). Cubes of every colour then
    /// share a draw and can be drawn near to far.
    /// </summary>
    public const string litInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            mat4 model = mat4(vec4(m[0].xyz, 0.0), vec4(m[1].xyz, 0.0), vec4(m[2].xyz, 0.0), vec4(m[3].xyz, 1.0));
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Instances are scaled evenly, so the model matrix turns normals correctly.
            fragNormal = normalize(mat3(model) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Floor tiles on upward faces when <c>pattern</c> is above zero, from the floor position <c>q</c> and the
    /// normal's height <c>up</c>: a soft groove every world unit and every other tile a shade darker.
    /// </summary>
    const string _floorTiles = """
            if (pattern > 0.0 && up > 0.5)
            {
                vec2 f = abs(fract(q) - 0.5);
                float edge = max(f.x, f.y);
                float aa = fwidth(edge) + 0.004;
                float groove = smoothstep(0.47 - aa, 0.47 + aa, edge);
                float checker = mod(floor(q.x) + floor(q.y), 2.0);
                base *= 1.0 - pattern * (0.045 * checker + 0.09 * groove);
            }
        """;

    /// <summary>
    /// A key light with wrapped diffuse, a sky/ground ambient, a soft specular and a rim, then a light
    /// distance fog toward the background so the far end of the board recedes. With <c>pattern</c> above
    /// zero, upward faces get floor tiles: a soft groove every world unit and every other tile a shade darker.
    /// </summary>
    public const string litFragment = $$"""
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float pattern;
        out vec4 finalColor;
        void main()
        {
            // Written for a software rasteriser too, where every pixel pays for each operation: the light
            // comes normalised, one length serves the view direction and the fog, powers are products.
            vec3 n = normalize(fragNormal);
            vec3 l = lightDir;
            vec3 toView = viewPos - fragPosition;
            float d = length(toView);
            vec3 v = toView / d;
            vec3 base = colDiffuse.rgb;
            vec2 q = fragPosition.xz;
            float up = n.y;
        {{_floorTiles}}
            float ndl = dot(n, l);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 col = base * (ambient + diffuse * lightColor);
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float s32 = s16 * s16;
            float spec = s32 * s8 * 0.22 * step(0.0, ndl);
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.16;
            col += vec3(spec) + rim * mix(base, vec3(1.0), 0.6);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            col = mix(col, fogColor, fog * 0.55);
            finalColor = vec4(col, colDiffuse.a);
        }
        """;

    /// <summary>The lit shading with the colour of each instance instead of the material's.</summary>
    public static readonly string litInstancedFragment = litFragment
        .Replace("uniform vec4 colDiffuse;", "flat in vec4 fragColor;")
        .Replace("colDiffuse", "fragColor");

    /// <summary>
    /// The light terms of both per-vertex shaders, from the unit normal <c>n</c>, the unit view direction
    /// <c>v</c> and the lighting uniforms: ndl, diffuse, ambient, spec and rim.
    /// </summary>
    const string _perVertexLightTerms = """
            float ndl = dot(n, lightDir);
            float diffuse = clamp((ndl + 0.3) / 1.3, 0.0, 1.0);
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            float s1 = max(dot(n, normalize(lightDir + v)), 0.0);
            float s2 = s1 * s1;
            float s4 = s2 * s2;
            float s8 = s4 * s4;
            float s16 = s8 * s8;
            float spec = s16 * s16 * s8 * 0.22 * step(0.0, ndl);
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.16;
        """;

    /// <summary>
    /// The instanced lit shading worked out per vertex, for software rasterisers, which pay for every
    /// operation on every pixel: a cube's faces are flat, so its light hardly changes across one.
    /// </summary>
    public const string litInstancedVertexPerVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0].w, m[1].w, m[2].w, m[3].w);
            mat4 model = mat4(vec4(m[0].xyz, 0.0), vec4(m[1].xyz, 0.0), vec4(m[2].xyz, 0.0), vec4(m[3].xyz, 1.0));
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            vec3 toView = viewPos - world.xyz;
            float d = length(toView);
            vec3 v = toView / d;
            vec3 base = tint.rgb;
        {{_perVertexLightTerms}}
            vec3 col = base * (ambient + diffuse * lightColor) + vec3(spec) + rim * mix(base, vec3(1.0), 0.6);
            float fog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            fragColor = vec4(mix(col, fogColor, fog * 0.55), tint.a);
            gl_Position = mvp * world;
        }
        """;

    public const string litInstancedFragmentPerVertex = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The plain lit shading for software rasterisers: the light, the rim and the fog per vertex (a box's
    /// faces are flat, and the fog changes slowly), only the floor tiles per pixel.
    /// </summary>
    public const string litVertexPerVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec2 fragFloor;
        out float fragUp;
        out vec3 fragLight;
        out vec3 fragAdd;
        out float fragFog;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 toView = viewPos - world;
            float d = length(toView);
            vec3 v = toView / d;
        {{_perVertexLightTerms}}
            // col = base * (ambient + diffuse * light) + spec + rim * mix(base, 1, 0.6)
            fragLight = ambient + diffuse * lightColor + vec3(rim * 0.4);
            fragAdd = vec3(spec + rim * 0.6);
            fragFog = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * 0.55;
            fragFloor = world.xz;
            fragUp = n.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string litFragmentPerVertex = $$"""
        #version 330
        in vec2 fragFloor;
        in float fragUp;
        in vec3 fragLight;
        in vec3 fragAdd;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform float pattern;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb;
            vec2 q = fragFloor;
            float up = fragUp;
        {{_floorTiles}}
            finalColor = vec4(mix(base * fragLight + fragAdd, fogColor, fragFog), colDiffuse.a);
        }
        """;
}
