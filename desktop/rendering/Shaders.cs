namespace Forecourt.Desktop;

/// <summary>GLSL 330 sources: the lit surface shader and the depth-only shadow shader.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragLightSpace;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            fragLightSpace = lightViewProj * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Hemisphere ambient (sky above, ground bounce below), a wrapped diffuse sun term so shadowed
    // sides are never black, a soft 3x3 filtered shadow and a little distance haze.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragLightSpace;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emissiveColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int litSurface;
        uniform int shadowsEnabled;
        uniform float shadowTexel;
        out vec4 finalColor;

        float shadowFactor(vec3 n)
        {
            if (shadowsEnabled == 0) return 1.0;
            vec3 p = fragLightSpace.xyz / fragLightSpace.w;
            p = p * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -sunDirection)), 0.0015);
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 color = base.rgb;
            if (litSurface != 0)
            {
                vec3 n = normalize(fragNormal);
                float hemi = 0.5 + 0.5 * n.y;
                vec3 ambient = ambientColor * mix(0.55, 1.0, hemi);
                float ndl = dot(n, -sunDirection);
                float diffuse = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
                float shadow = ndl > 0.0 ? shadowFactor(n) : 0.0;
                color = base.rgb * (ambient + sunColor * diffuse * mix(0.35, 1.0, shadow));
            }
            color += emissiveColor;
            float dist = length(viewPosition - fragPosition);
            float fog = 1.0 - exp(-pow(dist * fogDensity, 2.0));
            color = mix(color, fogColor, clamp(fog, 0.0, 0.6));
            finalColor = vec4(pow(color, vec3(1.0 / 1.1)), base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
