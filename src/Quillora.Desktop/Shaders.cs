namespace Quillora.Desktop;

/// <summary>
/// The lit surface shader, for desktop GL 3.3 and, when the library runs on GL ES 2, GLSL 100.
/// Light and fog are worked out per vertex: on software GL a per-pixel version cost more than
/// everything else in the frame together, and the game's meshes are dense enough for it.
/// </summary>
static class Shaders
{
    public const int MaxPointLights = 4;

    // Shared by both versions; the version line and the in/out words are put in front.
    const string VertexBody = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float unlit;
        uniform float twoSided;
        uniform vec3 ambient;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform vec3 viewPos;
        uniform vec2 fogRange;

        vec3 lightAt(vec3 pos, vec3 n)
        {
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPosRange[i].xyz - pos;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (fall * fall) * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            return light;
        }

        void main()
        {
            vec3 pos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragUv = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            if (unlit > 0.5)
            {
                lightFront = vec3(1.0);
                lightBack = vec3(1.0);
            }
            else
            {
                vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
                lightFront = lightAt(pos, n);
                // A double-sided face is lit from the side the camera sees.
                lightBack = twoSided > 0.5 ? lightAt(pos, -n) : lightFront;
            }
            fog = fogRange.y > fogRange.x ? clamp((length(pos - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 lightFront;
        out vec3 lightBack;
        out float fog;

        """ + VertexBody;

    public const string Fragment330 = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 lightFront;
        in vec3 lightBack;
        in float fog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            // The picture is mirrored, so a face wound as front looks wound as back here.
            vec3 rgb = base.rgb * (gl_FrontFacing ? lightBack : lightFront) + emission;
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        attribute vec4 vertexColor;
        varying vec2 fragUv;
        varying vec4 fragColor;
        varying vec3 lightFront;
        varying vec3 lightBack;
        varying float fog;

        """ + VertexBody;

    public const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragUv;
        varying vec4 fragColor;
        varying vec3 lightFront;
        varying vec3 lightBack;
        varying float fog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec3 fogColor;
        void main()
        {
            vec4 base = texture2D(texture0, fragUv) * colDiffuse * fragColor;
            // The picture is mirrored, so a face wound as front looks wound as back here.
            vec3 rgb = base.rgb * (gl_FrontFacing ? lightBack : lightFront) + emission;
            gl_FragColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;
}
