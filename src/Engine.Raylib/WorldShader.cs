namespace Hordekeep.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the lit, instanced world shader. Light and fog are worked out per vertex and
/// handed on as one colour and one fog amount: a software renderer sets up every varying of every
/// triangle on the drawing thread, and the shapes are small and round enough not to show it.
/// </summary>
internal static class WorldShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 uViewProj;
        uniform vec3 uCameraPos;
        uniform vec4 uColor;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uFog;
        uniform float uUnlit;
        out vec4 vLit;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation * scale without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            // A merged mesh's own-colour parts carry their colour with alpha 0; alpha 1 (also the value
            // for meshes without colours) takes the batch's colour.
            vec3 color = mix(vertexColor.rgb, uColor.rgb, vertexColor.a);
            float lambert = max(dot(n, -uLightDir), 0.0);
            vec3 lit = mix(color * (uAmbient + uLightColor * lambert), color, uUnlit);
            float fog = 0.0;
            if (uFog.z > 0.5)
                fog = clamp((length(world.xyz - uCameraPos) - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            vLit = vec4(lit, fog);
            gl_Position = uViewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 vLit;
        uniform vec4 uColor;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(vLit.rgb, uFogColor, vLit.a), uColor.a);
        }
        """;
}
