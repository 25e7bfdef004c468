namespace Forecourt.Desktop;

/// <summary>GLSL 330 sources: the lit surface shader and the depth-only shadow shader.</summary>
internal static class Shaders
{
    // The light is worked out per vertex, where it is exact for the flat faces of low-poly models and close for
    // the round ones: each vertex carries its final colour in full sun and in shadow, gamma applied, and each
    // fragment only blends the two by the shadow map and adds the haze. A software renderer shades every sample
    // of a multisampled pixel, so what is left per fragment is what the frame costs.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 emissiveColor;
        uniform int litSurface;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragShadowCoord;
        out vec3 fragSunlit;
        out vec3 fragShaded;

        // Hemisphere ambient (sky above, ground bounce below) and a wrapped diffuse sun term, so shadowed sides are
        // never black; a slight gamma lift at the end.
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            vec3 base = colDiffuse.rgb;
            vec3 sunlit = base, shaded = base;
            float bias = 0.0015;
            if (litSurface != 0)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 ambient = ambientColor * mix(0.55, 1.0, 0.5 + 0.5 * n.y);
                float ndl = dot(n, -sunDirection);
                vec3 sun = sunColor * clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
                shaded = base * (ambient + sun * 0.35);
                // Faces turned from the sun are in their own shadow, whatever the map says.
                sunlit = ndl > 0.0 ? base * (ambient + sun) : shaded;
                bias = max(0.004 * (1.0 - ndl), 0.0015);
            }
            fragSunlit = pow(sunlit + emissiveColor, vec3(1.0 / 1.1));
            fragShaded = pow(shaded + emissiveColor, vec3(1.0 / 1.1));
            // The sun's projection is orthographic, so its coordinates interpolate exactly.
            vec3 p = (lightViewProj * world).xyz * 0.5 + 0.5;
            fragShadowCoord = vec3(p.xy, p.z - bias);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A soft shadow edge and a little distance haze (its colour comes gamma-corrected). The shadow map compares
    // depths itself and blends the four texels round the lookup, so one lookup gives the edge a texel's soft ramp;
    // more (nine plain lookups did three texels) cost a software renderer a tenth of the frame for a difference
    // too small to see.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragShadowCoord;
        in vec3 fragSunlit;
        in vec3 fragShaded;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int shadowsEnabled;
        out vec4 finalColor;

        float shadowFactor()
        {
            if (shadowsEnabled == 0) return 1.0;
            vec3 p = fragShadowCoord;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            return texture(shadowMap, p);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 color = mix(fragShaded, fragSunlit, shadowFactor()) * texel.rgb;
            vec3 toEye = viewPosition - fragPosition;
            float fog = min(1.0 - exp(-dot(toEye, toEye) * fogDensity * fogDensity), 0.6);
            finalColor = vec4(mix(color, fogColor, fog), texel.a * colDiffuse.a);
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
