namespace Tarnwick.Engine.Rendering.RaylibBackend;

/// <summary>
/// GLSL 330 sources of the scene shader. Attribute and matrix names are raylib's, so raylib binds
/// them on load and fills them in DrawMesh. Positions and directions are in the mirrored
/// (right-handed) world that OpenGL sees.
/// </summary>
internal static class RaylibShaders
{
    // Lighting runs per vertex: the meshes are low-poly with flat faces, so it matches per-pixel
    // shading there, and fill rate is what a software rasteriser runs out of first.
    public const string SceneVertex = """
        #version 330

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;

        // The way sunlight travels, and its colour times intensity (black without a sun).
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        // Ambient reaching faces that point straight up and straight down.
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        // 0 for unlit materials.
        uniform float lit;
        // 1 multiplies the mesh's vertex colours in.
        uniform float vertexColorMix;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            vec4 base = colDiffuse * mix(vec4(1.0), vertexColor, vertexColorMix);
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 light = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5)
                + sunColor * max(dot(n, -sunDirection), 0.0);
            fragColor = vec4(mix(base.rgb, base.rgb * light, lit), base.a);
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Fog per pixel: big ground triangles would fog wrongly from their corners alone. Untextured
    // materials sample raylib's white 1×1 texture.
    public const string SceneFragment = """
        #version 330

        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        // Start distance, and 1 / (end - start).
        uniform vec2 fogRange;
        // 0 when the scene or the material has no fog.
        uniform float fogAmount;
        // 0 opaque, 1 alpha-blended, 2 additive.
        uniform float blendMode;
        // 0 when the material has no texture: the sample would only multiply by white.
        uniform float textured;

        out vec4 finalColor;

        void main()
        {
            vec4 c = textured > 0.5 ? fragColor * texture(texture0, fragTexCoord) : fragColor;
            float f = clamp((distance(fragPosition, viewPos) - fogRange.x) * fogRange.y, 0.0, 1.0) * fogAmount;
            // Added light fades out in fog instead of turning fog-coloured, which would brighten the haze.
            c.rgb = blendMode > 1.5 ? c.rgb * (1.0 - f) : mix(c.rgb, fogColor, f);
            // Opaque surfaces ignore texture alpha; blending is always on in raylib.
            finalColor = vec4(c.rgb, blendMode < 0.5 ? 1.0 : c.a);
        }
        """;
}
