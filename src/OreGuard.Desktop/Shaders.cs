namespace OreGuard.Desktop;

/// <summary>The lit shader of the 3D view: one directional light plus an ambient term, drawn with
/// per-instance model matrices. Desktop GL uses the 330 pair, GL ES 2 the 100 pair; both share one body.</summary>
static class Shaders
{
    const string VertexMain = """
        void main()
        {
            // Normals go through the cofactor matrix (the inverse transpose up to scale), signed by
            // the determinant so mirrored placements keep outward normals.
            vec3 a = instanceTransform[0].xyz, b = instanceTransform[1].xyz, c = instanceTransform[2].xyz;
            mat3 cof = mat3(cross(b, c), cross(c, a), cross(a, b));
            float s = dot(a, cross(b, c)) < 0.0 ? -1.0 : 1.0;
            fragNormal = s * (cof * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentMain = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDir), 0.0);
            float light = ambient + (1.0 - ambient) * diffuse;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    public static readonly string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;

        """ + VertexMain;

    public static readonly string Fragment330 = """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;

        """ + FragmentMain;

    public static readonly string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec3 vertexNormal;
        attribute mat4 instanceTransform;
        uniform mat4 mvp;
        varying vec3 fragNormal;

        """ + VertexMain;

    public static readonly string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec3 fragNormal;
        #define finalColor gl_FragColor

        """ + FragmentMain;

    // The merged static meshes: positions and normals already in world space, a colour per vertex.
    const string StaticVertexMain = """
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string StaticFragmentMain = """
        uniform vec3 lightDir;
        uniform float ambient;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDir), 0.0);
            float light = ambient + (1.0 - ambient) * diffuse;
            finalColor = vec4(fragColor.rgb * light, 1.0);
        }
        """;

    public static readonly string StaticVertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;

        """ + StaticVertexMain;

    public static readonly string StaticFragment330 = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;

        """ + StaticFragmentMain;

    public static readonly string StaticVertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec3 vertexNormal;
        attribute vec4 vertexColor;
        uniform mat4 mvp;
        varying vec3 fragNormal;
        varying vec4 fragColor;

        """ + StaticVertexMain;

    public static readonly string StaticFragment100 = """
        #version 100
        precision mediump float;
        varying vec3 fragNormal;
        varying vec4 fragColor;
        #define finalColor gl_FragColor

        """ + StaticFragmentMain;

    // The copies of the kept picture of the scenery. Its colour goes over the part of the view the
    // scenery can cover (one rectangle, x0, y0, x1, y1 from -1 to 1: two triangles, wound as front faces).
    // Its depth, with the colour again, goes only over the rectangles where something is drawn in 3D
    // after it (up to 64 of them, six corners each).
    public const string CopyColorVertex330 = """
        #version 330
        uniform vec4 rect;
        out vec2 uv;
        void main()
        {
            int i = gl_VertexID;
            bool right = i == 1 || i == 2 || i == 4;
            bool top = i == 2 || i == 4 || i == 5;
            gl_Position = vec4(right ? rect.z : rect.x, top ? rect.w : rect.y, 0.0, 1.0);
            uv = gl_Position.xy * 0.5 + 0.5;
        }
        """;

    public const string CopyColorFragment330 = """
        #version 330
        in vec2 uv;
        uniform sampler2D picture;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(picture, uv);
        }
        """;

    public const string CopyDepthVertex330 = """
        #version 330
        uniform vec4 rects[64];
        void main()
        {
            vec4 rect = rects[gl_VertexID / 6];
            int i = gl_VertexID % 6;
            bool right = i == 1 || i == 2 || i == 4;
            bool top = i == 2 || i == 4 || i == 5;
            gl_Position = vec4(right ? rect.z : rect.x, top ? rect.w : rect.y, 0.0, 1.0);
        }
        """;

    public const string CopyDepthFragment330 = """
        #version 330
        uniform sampler2D picture;
        uniform sampler2D depth;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = texelFetch(picture, p, 0);
            gl_FragDepth = texelFetch(depth, p, 0).r;
        }
        """;
}
