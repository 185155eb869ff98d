namespace Shamble.Desktop.Rendering;

/// <summary>
/// The renderer's GLSL 330 programs. Every mesh is drawn instanced: the per-instance model
/// matrix arrives as the attribute <c>instanceTransform</c>, and its bottom row, which an affine
/// transform does not use, carries the instance's colour (packed 8-bit RGB), alpha and emission
/// (packed 8-bit RGB), so one draw call serves every instance of a mesh whatever its material.
/// Every program reads the instance matrix at the same attribute locations (8 to 11): the passes
/// share each mesh's vertex array, and instanced attributes set up by one pass stay set for the
/// next, so a location that is per-instance in one program must not be per-vertex in another.
/// </summary>
internal static class Shaders
{
    private const string InstanceHeader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 viewProjection;

        vec3 unpackRgb(float code)
        {
            uint v = uint(round(code));
            return vec3(float(v & 255u), float((v >> 8) & 255u), float((v >> 16) & 255u)) / 255.0;
        }

        mat4 modelMatrix()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0;
            m[1][3] = 0.0;
            m[2][3] = 0.0;
            m[3][3] = 1.0;
            return m;
        }

        """;

    public const string LitVertex = InstanceHeader + """
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 baseColor;
        out vec3 emission;
        out vec4 lightSpacePosition;

        void main()
        {
            baseColor = vec4(unpackRgb(instanceTransform[0][3]), instanceTransform[1][3]);
            emission = unpackRgb(instanceTransform[2][3]);
            mat4 model = modelMatrix();
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            // For rotation times scale, the inverse transpose is the matrix itself with each axis
            // divided by its squared length.
            mat3 turn = mat3(model);
            vec3 scale2 = vec3(dot(turn[0], turn[0]), dot(turn[1], turn[1]), dot(turn[2], turn[2]));
            worldNormal = turn * (vertexNormal / max(scale2, vec3(1e-8)));
            // Looking up the shadow map a little off the surface keeps it from shadowing itself.
            vec3 lookup = world.xyz + normalize(worldNormal) * shadowNormalOffset;
            lightSpacePosition = lightViewProjection * vec4(lookup, 1.0);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>Point lights the lit program takes at once: the nearest to where the camera looks.</summary>
    public const int MaxPointLights = 16;

    public const string LitFragment = """
        #version 330
        #define MAX_POINT_LIGHTS 16
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 baseColor;
        in vec3 emission;
        in vec4 lightSpacePosition;
        uniform vec3 lightDirection0;
        uniform vec3 lightColor0;
        uniform vec3 lightDirection1;
        uniform vec3 lightColor1;
        uniform vec3 ambient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform int shadowsOn;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform int pointCount;
        uniform vec3 pointPosition[MAX_POINT_LIGHTS];
        uniform vec3 pointColor[MAX_POINT_LIGHTS];
        uniform float pointRange[MAX_POINT_LIGHTS];
        out vec4 finalColor;

        // Torches and fires: a soft pool of light that fades to nothing at the range. Half of it
        // wraps round, so the ground and the bodies beside a flame are lit, not only their faces.
        vec3 pointLights(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosition[i] - worldPosition;
                float distance = length(d);
                float fade = clamp(1.0 - distance / pointRange[i], 0.0, 1.0);
                float facing = 0.5 + 0.5 * max(dot(n, d / max(distance, 1e-4)), 0.0);
                sum += pointColor[i] * fade * fade * facing;
            }
            return sum;
        }

        float lit(float facing)
        {
            if (shadowsOn == 0)
                return 1.0;
            vec3 p = lightSpacePosition.xyz / lightSpacePosition.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            // Surfaces turned away from the sun need more bias against shadowing themselves.
            float bias = mix(0.0006, 0.0002, facing);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return sum / 9.0;
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toCamera = normalize(cameraPosition - worldPosition);
            if (dot(n, toCamera) < 0.0)
                n = -n; // the inside of an open or see-through mesh
            float facing = max(dot(n, -lightDirection0), 0.0);
            vec3 light = ambient
                + lightColor0 * facing * lit(facing)
                + lightColor1 * max(dot(n, -lightDirection1), 0.0)
                + pointLights(n);
            vec3 color = baseColor.rgb * light + emission;
            float fog = clamp(length(cameraPosition - worldPosition) / fogDistance, 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * 0.6);
            finalColor = vec4(color, baseColor.a);
        }
        """;

    /// <summary>Depth only, from the main light: the shadow map.</summary>
    public const string DepthVertex = InstanceHeader + """
        void main()
        {
            gl_Position = viewProjection * modelMatrix() * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Flat colour and outline width into the outline mask.</summary>
    public const string MaskVertex = InstanceHeader + """
        out vec4 maskColor;
        void main()
        {
            maskColor = vec4(unpackRgb(instanceTransform[0][3]), instanceTransform[1][3]);
            gl_Position = viewProjection * modelMatrix() * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MaskFragment = """
        #version 330
        in vec4 maskColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = maskColor;
        }
        """;

    /// <summary>
    /// The last pass: the scene image, the outlines grown around the mask (the mask's alpha is
    /// the outline width over <c>widthScale</c>), and the colour grade. The search looks at three
    /// rings out to the widest outline on screen.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D outlineMask;
        uniform vec2 texel;
        uniform float searchRadius;
        uniform float widthScale;
        uniform int outlinesOn;
        uniform vec3 gradeScale;
        uniform vec3 gradeOffset;
        uniform float saturation;
        out vec4 finalColor;

        const int Directions = 12;

        void main()
        {
            vec3 color = texture(texture0, fragTexCoord).rgb;
            if (outlinesOn != 0 && texture(outlineMask, fragTexCoord).a == 0.0)
            {
                for (int ring = 1; ring <= 3; ring++)
                {
                    float radius = searchRadius * float(ring) / 3.0;
                    bool found = false;
                    for (int i = 0; i < Directions; i++)
                    {
                        float angle = 6.2831853 * (float(i) + 0.5 * float(ring)) / float(Directions);
                        vec4 m = texture(outlineMask, fragTexCoord + vec2(cos(angle), sin(angle)) * radius * texel);
                        if (m.a > 0.0 && m.a * widthScale + 0.5 >= radius)
                        {
                            color = m.rgb;
                            found = true;
                            break;
                        }
                    }
                    if (found)
                        break;
                }
            }
            color = gradeScale * color + gradeOffset;
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(vec3(grey), color, saturation);
            finalColor = vec4(clamp(color, 0.0, 1.0), 1.0);
        }
        """;
}
