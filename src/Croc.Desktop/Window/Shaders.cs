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

    /// <summary>Point lights the lit shaders take (the light list's limit).</summary>
    public const int MaxPointLights = Croc.Platform.Rendering.LightList.MaxPoints;

    /// <summary>Texture slots of the shadow map and of the ground's height picture (slot 0 is the surface's own texture).</summary>
    public const int ShadowSlot = 10, GroundSlot = 11;

    /// <summary>
    /// The lit surface: sun (darkened where the shadow map, when there is one, says something stands in the way:
    /// four taps around the point), ambient light from above and below, up to four point lights, the renderer's own
    /// emission, then fog. Scenery materials first dissolve near the camera and around the line to the player
    /// (see <see cref="NearFade"/>).
    /// </summary>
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
        uniform vec3 emission;
        uniform int pointCount;
        uniform vec4 pointLights[4];
        uniform vec3 pointColors[4];
        uniform float shadowOn;
        uniform sampler2D shadowMap;
        uniform mat4 shadowMatrix;
        uniform float shadowTexel;
        uniform float nearFade;
        uniform vec4 fadeParams;
        uniform vec3 fadeFocus;
        uniform float fadeLine;
        out vec4 finalColor;
        const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        // Scenery near the camera and around the line to the player dissolves in a screen-door dither.
        void fadeOut()
        {
            vec3 fromEye = fragWorld - viewPosition;
            float shown = clamp((length(fromEye) - fadeParams.x) / (fadeParams.y - fadeParams.x), 0.0, 1.0);
            if (fadeLine > 0.5)
            {
                vec3 line = fadeFocus - viewPosition;
                float t = clamp(dot(fromEye, line) / max(dot(line, line), 0.000001), 0.0, 1.0);
                shown = min(shown, clamp((length(fromEye - line * t) - fadeParams.z) / fadeParams.w, 0.0, 1.0));
            }
            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
            if (shown < (bayer[cell.y * 4 + cell.x] + 0.5) / 16.0) discard;
        }
        float sunShadow(vec3 n)
        {
            vec4 c = shadowMatrix * vec4(fragWorld + n * 0.06, 1.0);
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            float bias = 0.0015 + 0.003 * (1.0 - abs(dot(n, sunDirection)));
            float z = s.z - bias;
            float lit = 0.0;
            lit += step(z, texture(shadowMap, s.xy + vec2(-0.5, -0.5) * shadowTexel).r);
            lit += step(z, texture(shadowMap, s.xy + vec2(0.5, -0.5) * shadowTexel).r);
            lit += step(z, texture(shadowMap, s.xy + vec2(-0.5, 0.5) * shadowTexel).r);
            lit += step(z, texture(shadowMap, s.xy + vec2(0.5, 0.5) * shadowTexel).r);
            // Fade out towards the map's rim so its edge never shows as a line.
            vec2 rim = min(s.xy, 1.0 - s.xy);
            float fade = smoothstep(0.0, 0.08, min(rim.x, rim.y));
            return mix(1.0, lit * 0.25, fade);
        }
        void main()
        {
            if (nearFade > 0.5) fadeOut();
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -sunDirection), 0.0);
            if (shadowOn > 0.5 && diffuse > 0.0) diffuse *= sunShadow(n);
            // Light from the sky above, a little bounce from the ground below.
            vec3 light = ambientColor * (0.8 + 0.3 * n.y) + sunColor * diffuse;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointLights[i].xyz - fragWorld;
                float len = length(d);
                float fall = clamp(1.0 - len / pointLights[i].w, 0.0, 1.0);
                light += pointColors[i] * (fall * fall) * (0.35 + 0.65 * max(dot(n, d / max(len, 0.001)), 0.0));
            }
            vec3 lit = base.rgb * light;
            lit = mix(lit, base.rgb, unlit) + emission;
            float distance = length(fragWorld - viewPosition);
            float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    /// <summary>The shadow map's pass writes depth only.</summary>
    public const string FragmentDepth = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// Water: the normal is bent by a few travelling sine waves; the surface reflects the sky more at grazing
    /// angles and shows the sun's glint. Where the scene has a ground height picture, the water knows its depth:
    /// it turns lighter and clearer over the shallows and breaks into a moving line of foam where it meets the
    /// land; without one, the same happens within a metre or two of the surface's edges.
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
        uniform float groundOn;
        uniform sampler2D groundMap;
        uniform vec4 groundPlace;
        uniform float groundBase;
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
            float shore, foam;
            if (groundOn > 0.5)
            {
                float depth = fragWorld.y - (texture(groundMap, fragWorld.xz * groundPlace.xy + groundPlace.zw).r + groundBase);
                shore = 1.0 - smoothstep(0.0, 1.6, depth);
                // A band of foam along the waterline that laps in and out.
                float lap = 0.22 + 0.1 * sin(t * 1.3 + p.x * 0.7 - p.y * 0.5);
                float broken = 0.55 + 0.45 * sin(p.x * 3.1 + t * 0.9) * sin(p.y * 2.7 - t * 0.7);
                foam = (1.0 - smoothstep(lap * 0.4, lap, depth)) * broken;
            }
            else
            {
                // Within a metre or two of the edges the water is shallow: lighter, and more see-through.
                vec2 edge = min(fragUV, 1.0 - fragUV) * waterSize;
                shore = 1.0 - smoothstep(0.0, 1.8, min(edge.x, edge.y));
                foam = shore * shore * 0.35 * (0.6 + 0.4 * sin(t * 1.7 + p.x * 0.9 + p.y * 1.3));
            }
            vec3 shallow = mix(deep, vec3(0.55, 0.7, 0.55) * (ambientColor + sunColor * 0.6), 0.55);
            vec3 body = mix(deep, shallow, shore);
            vec3 colour = mix(body, sky, fresnel);
            float glint = pow(max(dot(r, -sunDirection), 0.0), 180.0);
            colour += sunColor * glint * 1.6;
            colour = mix(colour, vec3(0.92, 0.95, 0.92) * (ambientColor + sunColor * 0.8), clamp(foam, 0.0, 1.0));
            float alpha = clamp(mix(colDiffuse.a, 1.0, fresnel) * (1.0 - shore * 0.45) + glint + foam, 0.0, 1.0);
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

    /// <summary>
    /// The sky: a gradient from the horizon to the zenith, the sun's disc and glow, and clouds: three octaves of
    /// value noise on a flat layer above the world, drifting with the wind, lit on the sun's side and thinning
    /// out towards the horizon (only the pixels left empty run this, so its cost follows how much sky shows).
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 skyHorizon;
        uniform vec3 skyZenith;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float sunCos;
        uniform vec4 clouds;
        uniform vec3 cloudColor;
        out vec4 finalColor;
        float hash(vec2 q)
        {
            return fract(sin(dot(q, vec2(127.1, 311.7))) * 43758.5453);
        }
        float noise(vec2 q)
        {
            vec2 i = floor(q);
            vec2 f = fract(q);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }
        void main()
        {
            vec3 d = normalize(ray);
            float h = d.y;
            vec3 colour = mix(skyHorizon, skyZenith, pow(clamp(h, 0.0, 1.0), 0.55));
            colour = mix(colour, skyHorizon * 0.92, clamp(-h * 4.0, 0.0, 1.0));
            float toSun = dot(d, -sunDirection);
            vec3 sun = clamp(sunColor, 0.0, 1.0);
            if (clouds.x > 0.0 && h > 0.02)
            {
                vec2 q = d.xz / (h + 0.12) * 1.6 + clouds.zw;
                float n = noise(q) * 0.55 + noise(q * 2.3 + 17.0) * 0.3 + noise(q * 5.1 + 41.0) * 0.15;
                float cover = smoothstep(1.0 - clouds.x, 1.0 - clouds.x + 0.28, n) * smoothstep(0.02, 0.25, h);
                vec3 cloud = cloudColor * (0.78 + 0.22 * clamp(n * 1.6 - 0.4, 0.0, 1.0)) + sun * pow(max(toSun, 0.0), 6.0) * 0.25;
                colour = mix(colour, mix(cloud, skyHorizon, 0.25 * (1.0 - h)), cover * 0.9);
            }
            colour += sun * (pow(max(toSun, 0.0), 600.0) * 0.6 + pow(max(toSun, 0.0), 24.0) * 0.18);
            colour = mix(colour, vec3(1.0, 0.98, 0.9), smoothstep(sunCos - 0.00008, sunCos + 0.00008, toSun));
            finalColor = vec4(colour, 1.0);
        }
        """;
}
