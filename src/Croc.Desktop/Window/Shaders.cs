namespace Croc.Desktop.Window;

/// <summary>
/// Our shaders (GLSL 330): a directional sun, ambient light and distance fog, lit per fragment from
/// interpolated normals and multiplied by vertex colours (baked shading); an instanced variant whose per-copy
/// transform arrives as a vertex attribute; a skinned variant where each vertex follows two bones; the water
/// surface; and the sky, a quad on the far plane drawn after the opaque surfaces so it fills only empty pixels.
/// <para>
/// Our world is left-handed and our triangles are wound clockwise on screen when seen from the front, so the
/// renderer culls OpenGL's "front" faces and the fragment shader treats gl_FrontFacing the other way round.
/// </para>
/// </summary>
internal static class Shaders
{
    /// <summary>Bone matrices the skinned shader holds (at least the skin's limit).</summary>
    public const int MaxBones = 32;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Bone matrices take a bind-pose vertex straight to the world; the model matrix is the identity.</summary>
    public const string VertexSkinned = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[32];
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            mat4 skin = boneMatrices[int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[int(vertexBoneIds.y)] * vertexBoneWeights.y;
            vec4 world = skin * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(skin) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Bone matrices one instanced skinned draw holds: several creatures' skeletons side by side.</summary>
    public const int InstancedBones = 128;

    /// <summary>
    /// Many skinned copies of one mesh in one call: each copy's bones sit in its own block of the bone array;
    /// the per-copy matrix only carries the block's number (its first element), as the bones already place the
    /// copy in the world.
    /// </summary>
    public const string VertexSkinnedInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexBoneIds;
        in vec4 vertexBoneWeights;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 boneMatrices[128];
        uniform int bonesPerCopy;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            int first = int(instanceTransform[0][0] + 0.5) * bonesPerCopy;
            mat4 skin = boneMatrices[first + int(vertexBoneIds.x)] * vertexBoneWeights.x
                      + boneMatrices[first + int(vertexBoneIds.y)] * vertexBoneWeights.y;
            vec4 world = skin * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(skin) * vertexNormal);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            // Light from the sky above, a little bounce from the ground below.
            vec3 ambient = ambientColor * (0.8 + 0.3 * n.y);
            vec3 lit = base.rgb * (ambient + sunColor * diffuse);
            lit = mix(lit, base.rgb, unlit);
            float distance = length(fragWorld - viewPosition);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>
    /// Water: the normal is bent by a few travelling sine waves; the surface reflects the sky more at grazing
    /// angles, shows the sun's glint, and turns lighter and clearer within a metre or two of its edges.
    /// </summary>
    public const string FragmentWater = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform vec3 skyZenith;
        uniform float time;
        uniform vec2 waterSize;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragWorld.xz;
            float t = time;
            vec2 slope = vec2(0.0);
            slope += 0.10 * vec2(0.8, 0.6) * cos(dot(p, vec2(0.8, 0.6)) * 1.3 + t * 1.6);
            slope += 0.07 * vec2(-0.5, 0.87) * cos(dot(p, vec2(-0.5, 0.87)) * 2.1 + t * 2.1);
            slope += 0.05 * vec2(0.96, -0.28) * cos(dot(p, vec2(0.96, -0.28)) * 3.7 + t * 2.9);
            slope += 0.03 * vec2(-0.2, -0.98) * cos(dot(p, vec2(-0.2, -0.98)) * 6.3 + t * 3.7);
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            vec3 toEye = viewPosition - fragWorld;
            float distance = length(toEye);
            vec3 v = toEye / max(distance, 0.001);
            float facing = max(dot(n, v), 0.0);
            float fresnel = 0.04 + 0.96 * pow(1.0 - facing, 5.0);
            vec3 r = reflect(-v, n);
            vec3 sky = mix(fogColor, skyZenith, clamp(r.y * 1.6, 0.0, 1.0));
            vec3 deep = colDiffuse.rgb * (ambientColor + sunColor * max(-sunDirection.y, 0.0) * 0.6);
            // Within a metre or two of the edges the water is shallow: lighter, and more see-through.
            vec2 edge = min(fragUV, 1.0 - fragUV) * waterSize;
            float shore = 1.0 - smoothstep(0.0, 1.8, min(edge.x, edge.y));
            vec3 shallow = mix(deep, vec3(0.55, 0.7, 0.55) * (ambientColor + sunColor * 0.6), 0.55);
            vec3 body = mix(deep, shallow, shore);
            vec3 colour = mix(body, sky, fresnel);
            float glint = pow(max(dot(r, -sunDirection), 0.0), 180.0);
            colour += sunColor * glint * 1.6;
            colour = mix(colour, vec3(0.92, 0.95, 0.92), shore * shore * 0.35 * (0.6 + 0.4 * sin(t * 1.7 + p.x * 0.9 + p.y * 1.3)));
            float alpha = clamp(mix(colDiffuse.a, 1.0, fresnel) * (1.0 - shore * 0.45) + glint, 0.0, 1.0);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(colour, fogColor, fog), alpha);
        }
        """;

    /// <summary>A full-screen quad on the far plane; the view ray comes from the camera's axes.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        out vec3 ray;
        void main()
        {
            ray = camForward + camRight * vertexPosition.x + camUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunCos;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(ray);
            float h = d.y;
            vec3 colour = mix(skyHorizon, skyZenith, pow(clamp(h, 0.0, 1.0), 0.55));
            colour = mix(colour, skyHorizon * 0.92, clamp(-h * 4.0, 0.0, 1.0));
            float toSun = dot(d, -sunDirection);
            vec3 sun = clamp(sunColor, 0.0, 1.0);
            colour += sun * (pow(max(toSun, 0.0), 600.0) * 0.6 + pow(max(toSun, 0.0), 24.0) * 0.18);
            colour = mix(colour, vec3(1.0, 0.98, 0.9), smoothstep(sunCos - 0.00008, sunCos + 0.00008, toSun));
            finalColor = vec4(colour, 1.0);
        }
        """;
}
