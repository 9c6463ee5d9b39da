using System.Text;

namespace Quillora.Desktop;

/// <summary>
/// The lit surface shader, for desktop GL 3.3 and, when the library runs on GL ES 2, GLSL 100.
/// Light and fog are worked out per vertex: on software GL a per-pixel version cost more than
/// everything else in the frame together, and the game's meshes are dense enough for it.
/// One program is built for each kind of surface (unlit, lit, lit from both sides) and number of
/// point lights reaching it: software GL runs every side of a branch and every turn of a loop
/// a vertex might take, so a general shader pays for all lights and both faces on every vertex.
/// </summary>
static class Shaders
{
    public const int MaxPointLights = 4;

    /// <summary>Programs in all: one unlit, then lit and two-sided lit for 0..MaxPointLights lights.</summary>
    public const int VariantCount = 1 + 2 * (MaxPointLights + 1);

    public static int Variant(bool unlit, bool twoSided, int points) =>
        unlit ? 0 : 1 + (twoSided ? MaxPointLights + 1 : 0) + Math.Clamp(points, 0, MaxPointLights);

    public static void Describe(int variant, out bool unlit, out bool twoSided, out int points)
    {
        unlit = variant == 0;
        int lit = Math.Max(0, variant - 1);
        twoSided = lit > MaxPointLights;
        points = unlit ? 0 : lit % (MaxPointLights + 1);
    }

    // Fog's start, and one over its length (0 with no fog), so the vertex needs no division or test.
    const string VertexUniforms = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform vec2 fogRange;

        """;

    const string LitUniforms = """
        uniform mat4 matNormal;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];

        vec3 lightAt(vec3 pos, vec3 n)
        {
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < POINTS; i++)
            {
                vec3 d = pointPosRange[i].xyz - pos;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (fall * fall) * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            return light;
        }

        """;

    public static string Vertex(bool es, int variant)
    {
        Describe(variant, out bool unlit, out bool twoSided, out int points);
        var sb = new StringBuilder();
        sb.Append(es ? "#version 100\n" : "#version 330\n");
        string inWord = es ? "attribute" : "in", outWord = es ? "varying" : "out";
        sb.Append(inWord).Append(" vec3 vertexPosition;\n");
        sb.Append(inWord).Append(" vec2 vertexTexCoord;\n");
        if (!unlit) sb.Append(inWord).Append(" vec3 vertexNormal;\n");
        sb.Append(inWord).Append(" vec4 vertexColor;\n");
        // The mesh's colour, the material's and the light are one product per vertex: fewer
        // values to interpolate and multiply for every pixel.
        sb.Append(outWord).Append(" vec2 fragUv;\n");
        sb.Append(outWord).Append(" vec4 tint;\n");
        if (twoSided) sb.Append(outWord).Append(" vec3 tintBack;\n");
        sb.Append(outWord).Append(" float fog;\n");
        sb.Append("#define POINTS ").Append(points).Append('\n');
        sb.Append(VertexUniforms);
        if (!unlit) sb.Append(LitUniforms);
        sb.Append("""
            void main()
            {
                vec3 pos = (matModel * vec4(vertexPosition, 1.0)).xyz;
                fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
                vec4 c = vertexColor * colDiffuse;
                fog = clamp((length(pos - viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0);

            """);
        if (unlit) sb.Append("    tint = c;\n");
        else
        {
            sb.Append("    vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);\n");
            sb.Append("    tint = vec4(c.rgb * lightAt(pos, n), c.a);\n");
            // A double-sided face is lit from the side the camera sees.
            if (twoSided) sb.Append("    tintBack = c.rgb * lightAt(pos, -n);\n");
        }
        sb.Append("""
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }

            """);
        return sb.ToString();
    }

    /// <summary>
    /// The interface's untextured shapes: the vertex colour and nothing else. On software GL the
    /// texture read is most of what an interface pixel costs, and a white texel changes nothing.
    /// </summary>
    public static string FlatVertex(bool es) => es
        ? "#version 100\nattribute vec3 vertexPosition;\nattribute vec4 vertexColor;\nvarying vec4 fragColor;\nuniform mat4 mvp;\nvoid main()\n{\n    fragColor = vertexColor;\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n}\n"
        : "#version 330\nin vec3 vertexPosition;\nin vec4 vertexColor;\nout vec4 fragColor;\nuniform mat4 mvp;\nvoid main()\n{\n    fragColor = vertexColor;\n    gl_Position = mvp * vec4(vertexPosition, 1.0);\n}\n";

    public static string FlatFragment(bool es) => es
        ? "#version 100\nprecision mediump float;\nvarying vec4 fragColor;\nvoid main()\n{\n    gl_FragColor = fragColor;\n}\n"
        : "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main()\n{\n    finalColor = fragColor;\n}\n";

    public static string Fragment(bool es, int variant)
    {
        Describe(variant, out bool unlit, out bool twoSided, out _);
        var sb = new StringBuilder();
        string inWord = es ? "varying" : "in";
        sb.Append(es ? "#version 100\nprecision mediump float;\n" : "#version 330\n");
        sb.Append(inWord).Append(" vec2 fragUv;\n");
        sb.Append(inWord).Append(" vec4 tint;\n");
        if (twoSided) sb.Append(inWord).Append(" vec3 tintBack;\n");
        sb.Append(inWord).Append(" float fog;\n");
        sb.Append("""
            uniform sampler2D texture0;
            uniform vec3 emission;
            uniform vec3 fogColor;

            """);
        if (!es) sb.Append("out vec4 finalColor;\n");
        sb.Append("void main()\n{\n");
        sb.Append(es ? "    vec4 tex = texture2D(texture0, fragUv);\n" : "    vec4 tex = texture(texture0, fragUv);\n");
        // The picture is mirrored, so a face wound as front looks wound as back here.
        sb.Append(twoSided ? "    vec4 t = gl_FrontFacing ? vec4(tintBack, tint.a) : tint;\n" : "    vec4 t = tint;\n");
        sb.Append("    vec3 rgb = tex.rgb * t.rgb + emission;\n");
        sb.Append(es ? "    gl_FragColor = vec4(mix(rgb, fogColor, fog), tex.a * t.a);\n}\n"
                     : "    finalColor = vec4(mix(rgb, fogColor, fog), tex.a * t.a);\n}\n");
        return sb.ToString();
    }
}
