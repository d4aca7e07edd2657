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
}
