namespace Haulroad.Desktop.Rendering;

/// <summary>GLSL 3.30 sources. Attribute and uniform names are raylib's defaults, so DrawMesh feeds them.</summary>
internal static class Shaders
{
    // Sun and ambient light per vertex: faces are flat, so a face's normal (and so its light) is the same at every
    // corner, and the pixels only add shadow and fog (pixel work is most of a frame under software rendering).
    // Half-Lambert keeps faces turned from the sun readable; ambient blends ground and sky by the normal's height.
    private const string VertexLight = """
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int unlit;
        out vec4 fragAmbient;
        out vec4 fragSun;
        void light(vec3 normal)
        {
            vec4 base = vertexColor * colDiffuse;
            if (unlit == 1)
            {
                fragAmbient = base;
                fragSun = vec4(0.0);
                return;
            }
            vec3 n = normalize(normal);
            float ndl = dot(n, -sunDir);
            float wrap = clamp(ndl * 0.5 + 0.5, 0.0, 1.0) * 0.15;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * 0.7;
            fragAmbient = vec4(base.rgb * (ambient + sunColor * wrap), base.a);
            fragSun = vec4(base.rgb * sunColor * (max(ndl, 0.0) * 0.75), max(ndl, 0.0));
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """ + VertexLight + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec4 fragLight;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            light(mat3(matNormal) * vertexNormal);
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Merged static chunks are only moved (a map sits at its own origin): an offset instead of a model and a
    // normal matrix, and the light-space position only when shadows are on (vertex work runs on the CPU under
    // software rendering). mvp carries the same offset.
    public const string LitWorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """ + VertexLight + """
        uniform mat4 mvp;
        uniform mat4 lightVP;
        uniform int shadowsOn;
        uniform vec3 worldOffset;
        out vec3 fragPos;
        out vec4 fragLight;
        void main()
        {
            fragPos = vertexPosition + worldOffset;
            vec4 wp = vec4(fragPos, 1.0);
            light(vertexNormal);
            fragLight = shadowsOn == 1 ? lightVP * wp : vec4(0.0, 0.0, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Moving meshes drawn many at once: the model matrix comes per instance (attribute location 12 in
    // every instanced shader, so the instance attributes raylib leaves on the mesh always match).
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """ + VertexLight + """
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec4 fragLight;
        void main()
        {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            light(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragLight = lightVP * wp;
            gl_Position = mvp * wp;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragAmbient;
        in vec4 fragSun;
        in vec4 fragLight;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int shadowsOn;
        uniform float shadowTexel;
        uniform sampler2D shadowMap;
        out vec4 finalColor;

        float shadowAt(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0012);
            float d = p.z - bias;
            float o = shadowTexel * 0.75;
            float lit = 0.0;
            lit += d > texture(shadowMap, p.xy + vec2(-o, -o)).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2( o, -o)).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2(-o,  o)).r ? 0.0 : 1.0;
            lit += d > texture(shadowMap, p.xy + vec2( o,  o)).r ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            float sh = 1.0;
            if (shadowsOn == 1 && fragSun.w > 0.0) sh = shadowAt(fragSun.w);
            vec3 col = fragAmbient.rgb + fragSun.rgb * sh;
            float f = exp(-fogDensity * length(viewPos - fragPos));
            col = mix(fogColor, col, clamp(f, 0.0, 1.0));
            finalColor = vec4(col, fragAmbient.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
