namespace OreGuard.Desktop;

/// <summary>The lit shader of the 3D view: one directional light plus an ambient term, drawn with
/// per-instance model matrices. Desktop GL uses the 330 pair, GL ES 2 the 100 pair.</summary>
static class Shaders
{
    public const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragNormal = normalMatrix * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment330 = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDir), 0.0);
            float light = ambient + (1.0 - ambient) * diffuse;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    public const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec3 vertexNormal;
        attribute mat4 instanceTransform;
        uniform mat4 mvp;
        varying vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), lightDir), 0.0);
            float light = ambient + (1.0 - ambient) * diffuse;
            gl_FragColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;
}
