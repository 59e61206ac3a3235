namespace Merla.Platform.Raylib.Rendering3D;

/// <summary>
/// GLSL 330 core sources (the raylib build we ship creates a 3.3 core context).
/// <see cref="Compose"/> adds the version line and the feature defines of a variant.
/// </summary>
internal static class ShaderSources
{
    public const string Version = "GLSL 330 core";

    public static string Compose(string body, params ReadOnlySpan<string> defines)
    {
        var text = new System.Text.StringBuilder("#version 330\n");
        foreach (string define in defines) text.Append("#define ").Append(define).Append('\n');
        return text.Append(body).ToString();
    }

    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTangent;
        out vec4 fragLightSpace;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            mat3 normalMatrix = transpose(inverse(mat3(model)));
        #else
            mat4 model = matModel;
            mat3 normalMatrix = mat3(matNormal);
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTangent = vec4(normalize(mat3(model) * vertexTangent.xyz), vertexTangent.w);
            fragLightSpace = lightVP * world;
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    // INSTANCED: the world matrix comes per instance (raylib's instanced draw), the mvp uniform is
    // view-projection only. Its location is fixed past raylib's own attributes (0 to 7): left to the
    // linker it could take a free slot such as the normals' and overwrite them in the mesh's arrays.
    // STANDARD: normalised Blinn-Phong with a Fresnel sky reflection; SPECULAR: plain Blinn-Phong
    // with the item's shininess; NORMALMAP: tangent-space normal map in texture2; SHADOWS_OFF,
    // SHADOWS_HARD or SHADOWS_SOFT: how the sun's shadow map is sampled.
    public const string LitFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTangent;
        in vec4 fragLightSpace;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        #ifdef SHADOWS_SOFT
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform float shadowFilterRadius;
        uniform int receiveShadows;
        uniform float shininess;
        out vec4 finalColor;

        // The map compares for itself (a depth-comparing sampler): with linear filtering one lookup
        // weighs four compared texels, so four lookups at the corners of a square give the spread
        // of sixteen single-texel taps over a disc of the filter's radius, at a quarter of the reads.
        const float cornerOffset = 0.64;

        float sunVisibility(vec3 normal)
        {
        #ifdef SHADOWS_OFF
            return 1.0;
        #else
            if (receiveShadows == 0) return 1.0;
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.y < 0.0 || p.x > 1.0 || p.y > 1.0) return 1.0;
            float slope = 1.0 - clamp(dot(normal, sunDirection), 0.0, 1.0);
            float depth = p.z - (0.0006 + 0.0025 * slope);
        #ifdef SHADOWS_HARD
            return depth > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
        #else
            float d = shadowFilterRadius * cornerOffset;
            return 0.25 * (texture(shadowMap, vec3(p.x - d, p.y - d, depth)) + texture(shadowMap, vec3(p.x + d, p.y - d, depth))
                         + texture(shadowMap, vec3(p.x - d, p.y + d, depth)) + texture(shadowMap, vec3(p.x + d, p.y + d, depth)));
        #endif
        #endif
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 geometric = normalize(fragNormal);
            vec3 n = geometric;
        #ifdef NORMALMAP
            vec3 t = normalize(fragTangent.xyz - n * dot(n, fragTangent.xyz));
            vec3 b = cross(n, t) * fragTangent.w;
            vec3 mapped = texture(texture2, fragTexCoord).xyz * 2.0 - 1.0;
            n = normalize(mat3(t, b, n) * mapped);
        #endif
            float diffuse = max(dot(n, sunDirection), 0.0);
            float visible = sunVisibility(geometric);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 colour = albedo.rgb * (ambient + sunColour * diffuse * visible);
        #if defined(STANDARD) || defined(SPECULAR)
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 h = normalize(sunDirection + v);
            float facing = diffuse > 0.0 ? 1.0 : 0.0;
        #ifdef STANDARD
            // Fixed powers as products (this renderer's pow is an exp2 of a log2): s^48 = (s^16)^3, f^5 = (f^2)^2 f;
            // the highlight is normalised by (48 + 8) / 25.
            float s = max(dot(n, h), 0.0), s2 = s * s, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float highlight = s16 * s16 * s16 * (56.0 / 25.0);
            float f = 1.0 - max(dot(n, v), 0.0), f2 = f * f;
            float fresnel = f2 * f2 * f;
            colour += sunColour * highlight * 0.08 * facing * visible + ambientSky * fresnel * 0.25;
        #else
            float highlight = pow(max(dot(n, h), 0.0), max(shininess, 1.0));
            colour += sunColour * highlight * 0.6 * facing * visible;
        #endif
        #endif
            float distance = length(viewPosition - fragPosition) * fogDensity;
            float fog = 1.0 - exp(-distance * distance);
            finalColor = vec4(mix(colour, fogColour, fog), albedo.a);
        }
        """;

    public const string DepthVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        #else
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #endif
        """;

    public const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string SkyVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 skyDirection;
        void main()
        {
            skyDirection = vertexPosition;
            // On the far plane, so that only pixels nothing else covered pass the depth test.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    public const string SkyFragment = """
        in vec3 skyDirection;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(skyDirection);
            vec3 colour = d.y >= 0.0
                ? mix(skyHorizon, skyZenith, pow(d.y, 0.55))
                : skyHorizon;
            float toSun = max(dot(d, sunDirection), 0.0);
            colour += sunColour * (pow(toSun, 600.0) * 4.0 + pow(toSun, 12.0) * 0.25);
            finalColor = vec4(colour, 1.0);
        }
        """;
}
