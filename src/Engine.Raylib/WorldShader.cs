namespace Hordekeep.Engine.Raylib;

/// <summary>GLSL 330 sources of the lit, instanced world shader.</summary>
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
        out vec3 vNormal;
        out vec3 vColor;
        out float vDistance;
        void main()
        {
            // A merged mesh's own-colour parts carry their colour with alpha 0; alpha 1 (also the value
            // for meshes without colours) takes the batch's colour.
            vColor = mix(vertexColor.rgb, uColor.rgb, vertexColor.a);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Inverse-transpose of rotation * scale without a matrix inverse per vertex.
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vNormal = m * (vertexNormal / max(s2, vec3(1e-8)));
            vDistance = length(world.xyz - uCameraPos);
            gl_Position = uViewProj * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 vNormal;
        in vec3 vColor;
        in float vDistance;
        uniform vec4 uColor;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform vec3 uFog;
        uniform vec3 uFogColor;
        uniform float uUnlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(vNormal);
            float lambert = max(dot(n, -uLightDir), 0.0);
            vec3 lit = vColor * (uAmbient + uLightColor * lambert);
            lit = mix(lit, vColor, uUnlit);
            if (uFog.z > 0.5)
            {
                float f = clamp((vDistance - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
                lit = mix(lit, uFogColor, f);
            }
            finalColor = vec4(lit, uColor.a);
        }
        """;
}
