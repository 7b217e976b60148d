namespace Tillvale.Desktop.Rendering;

/// <summary>
/// GLSL 330 programs behind the game's shader names. Mesh programs take their model matrix per
/// instance ("instanceTransform"), so one call draws every object sharing a mesh and a material.
/// Lighting is in world space: a soft, wrapped sun, a sky-and-ground fill, a little sheen, and
/// distance fog that fades into the sky's horizon.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// A mesh program without fog, for what is drawn wholly nearer than the fog starts (or with fog
    /// off): there fog adds nothing, so the same pixels come out without the sky colour at every vertex
    /// and the fog at every pixel.
    /// </summary>
    public static string WithoutFog(string source)
    {
        var firstLine = source.IndexOf('\n') + 1;
        return source[..firstLine] + "#define NO_FOG\n" + source[firstLine..];
    }

    /// <summary>The most parts one merged draw carries: the size of its tables of placements and material values.</summary>
    public const int MergedParts = 48;

    /// <summary>
    /// A mesh program for merged models (see <see cref="MergedParts"/>): placements and, in the
    /// machine program, material values come per part from tables instead of per instance.
    /// </summary>
    public static string Merged(string source)
    {
        var firstLine = source.IndexOf('\n') + 1;
        return source[..firstLine] + $"#define MERGED {MergedParts}\n" + source[firstLine..];
    }

    private const string MeshVertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef MERGED
        // A merged model: each vertex carries its part's number, and each part's placement is four rows of a table.
        in vec2 vertexTexCoord2;
        uniform vec4 partTransform[MERGED * 4];
        int part;
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragFogColor;
        """ + SkyFunctions + """
        void transform()
        {
        #ifdef MERGED
            part = int(vertexTexCoord2.x);
            mat4 instanceTransform = mat4(partTransform[part * 4], partTransform[part * 4 + 1], partTransform[part * 4 + 2], partTransform[part * 4 + 3]);
        #endif
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // A rotation and scale's inverse transpose without an inverse: each axis over its squared length.
            mat3 m = mat3(instanceTransform);
            fragNormal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            fragColor = vertexColor;
        #ifdef NO_FOG
            fragFogColor = vec3(0.0);
        #else
            // The sky behind a point changes slowly across a face, so its colour is found per vertex.
            fragFogColor = skyColor(normalize(world.xyz - cameraPosition));
        #endif
            gl_Position = mvp * world;
        }
        """;

    public static readonly string MeshVertex = MeshVertexHead + """
        void main() { transform(); }
        """;

    /// <summary>
    /// The mesh vertex shader that also finds how the surface ages by its kind (the vertex alpha:
    /// paint, bare metal, rubber, glass, seat cover, lamp). A surface is one kind throughout, so the
    /// kind goes to the fragments flat: one value for the triangle setup to carry instead of twenty-two.
    /// </summary>
    public static readonly string MachineVertex = MeshVertexHead + """

        #ifdef MERGED
        // Merged, the kind and the part go as one number, kind + 8 * part: still one value for the triangle setup.
        flat out int surface;
        #else
        flat out int kind;
        #endif
        void main()
        {
            transform();
            int k = clamp(int(floor((1.0 - vertexColor.a) * 5.0 + 0.5)), 0, 5);
        #ifdef MERGED
            surface = k + 8 * part;
        #else
            kind = k;
        #endif
        }
        """;

    /// <summary>
    /// How each kind of machine surface ages, one row a kind (paint, bare metal, rubber, glass, seat
    /// cover, lamp). KIND picks a kind's row by comparisons, which a software renderer runs side by
    /// side for many pixels where an indexed look-up goes pixel by pixel; it ends in a line break.
    /// </summary>
    private const string KindTables = """
        // Fading: fade, bloom, chips, stain.
        const vec4 FADE[6] = vec4[6](vec4(1.0, 0.0, 0.85, 0.3), vec4(0.0, 0.75, 0.0, 0.0), vec4(0.0, 0.6, 0.0, 0.0),
            vec4(0.0, 0.5, 0.0, 0.0), vec4(1.0, 0.0, 0.0, 0.0), vec4(0.0, 0.55, 0.0, 0.0));
        // Marks: cracks, crack reach, scratches, scratch reach.
        const vec4 MARKS[6] = vec4[6](vec4(0.0, 0.0, 0.5, 0.3), vec4(0.0, 0.0, 0.4, 0.3), vec4(0.55, 0.35, 0.0, 0.0),
            vec4(0.0, 0.0, 0.2, 0.12), vec4(0.45, 0.4, 0.0, 0.0), vec4(0.0, 0.0, 0.0, 0.0));
        // Finish: grime, gloss, gloss lost with wear, dirt.
        const vec4 FINISH[6] = vec4[6](vec4(1.0, 1.0, 0.85, 1.0), vec4(0.0, 1.4, 0.8, 1.0), vec4(0.0, 0.3, 1.0, 1.0),
            vec4(0.0, 3.0, 0.75, 0.5), vec4(0.0, 0.5, 1.0, 1.0), vec4(0.0, 2.0, 0.7, 0.5));
        // Bloom: the colour it blooms to, and how much the diagnosis tint shows.
        const vec4 BLOOM[6] = vec4[6](vec4(0.0, 0.0, 0.0, 1.0), vec4(0.0, 0.0, 0.0, 0.8), vec4(0.3, 0.29, 0.27, 0.0),
            vec4(0.58, 0.56, 0.5, 0.0), vec4(0.0, 0.0, 0.0, 0.0), vec4(0.62, 0.56, 0.4, 0.0));
        const float GLOW[6] = float[6](0.0, 0.0, 0.0, 0.0, 0.0, 0.4);
        #define KIND(T) (kind == 0 ? T[0] : kind == 1 ? T[1] : kind == 2 ? T[2] : kind == 3 ? T[3] : kind == 4 ? T[4] : T[5])

        """;

    /// <summary>
    /// Blades seen from both sides, lit at their corners: a blade is flat and small, so its light
    /// barely changes across it. A blade's normal is its face's normal plus up, normalised:
    /// n = normalize(f + up) gives f = 2 n.y n - up, and its back, -f + up, points along
    /// up - n.y n. Every corner of a flat blade finds the camera on the same side of it, so each
    /// corner lights just the side seen and the pixels take the colour as it comes. The instance
    /// matrix keeps the slot the other mesh programs give it, as the blades carry no texture
    /// coordinates to the program.
    /// </summary>
    public static readonly string FoliageVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 _Color;
        uniform float ambient;
        uniform float shadeFill;
        uniform vec3 fogParams;
        out vec4 fragColor;
        """ + SkyFunctions + LightAndFog + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // A rotation and scale's inverse transpose without an inverse: each axis over its squared length.
            mat3 m = mat3(instanceTransform);
            vec3 axes = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 up = vec3(0.0, 1.0, 0.0);
            vec3 face = m * ((2.0 * vertexNormal.y * vertexNormal - up) / axes);
            // A blade's corners wind against f, so a camera on f's side sees the blade from behind.
            bool seenFromBehind = dot(face, cameraPosition - world.xyz) > 0.0;
            vec3 n = normalize(m * ((seenFromBehind ? up - vertexNormal.y * vertexNormal : vertexNormal) / axes));
            vec4 albedo = _Color * vertexColor;
            vec3 lit = lighting(albedo.rgb, n, world.xyz);
        #ifndef NO_FOG
            lit = mix(lit, skyColor(normalize(world.xyz - cameraPosition)), fogAmount(world.xyz));
        #endif
            fragColor = vec4(lit, albedo.a);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The sky's colour in a direction, with the sun's disc and glow.</summary>
    private const string SkyFunctions = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform vec3 cameraPosition;

        vec3 skyColor(vec3 dir)
        {
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 sky = mix(skyHorizon, skyTop, pow(up, 0.55));
            vec3 below = mix(skyHorizon, groundColor, clamp(-dir.y * 3.0, 0.0, 1.0));
            sky = dir.y < 0.0 ? below : sky;
            float toSun = max(dot(dir, -sunDirection), 0.0);
            // Whole powers as products, which a software renderer does much faster than pow.
            float glow = toSun * toSun * toSun;
            glow *= glow;
            glow *= glow;
            // The disc, toSun to the 350th: 256 + 64 + 16 + 8 + 4 + 2 by repeated squaring.
            float p2 = toSun * toSun;
            float p4 = p2 * p2;
            float p8 = p4 * p4;
            float p16 = p8 * p8;
            float p64 = p16 * p16;
            p64 *= p64;
            float p256 = p64 * p64;
            p256 *= p256;
            float disc = p256 * p64 * p16 * p8 * p4 * p2;
            return sky + sunColor * (disc * 1.2 + glow * 0.22);
        }
        """;

    /// <summary>
    /// The sun's sheen: how closely the way to the camera (<c>v</c>) follows the sun mirrored in the
    /// surface, to the 24th power by products, which a software renderer does much faster than pow.
    /// </summary>
    private const string Sheen = """
        float sheenOf(vec3 mirroredSun, vec3 v)
        {
            float s = max(dot(mirroredSun, v), 0.0);
            s *= s;
            s *= s;
            s *= s;
            return s * s * s * 0.12;
        }

        """;

    /// <summary>
    /// The sun and fill light on a surface, and how much fog lies between it and the camera; written
    /// for either stage (the uniforms they read are declared beside them).
    /// </summary>
    private const string LightAndFog = Sheen + """
        // Wrapped diffuse: light bends a little past the terminator for soft, toy-like shading.
        vec3 diffuseLight(vec3 n)
        {
            float wrapped = clamp((dot(n, -sunDirection) + 0.3) / 1.3, 0.0, 1.0);
            vec3 fill = mix(groundColor, mix(skyHorizon, skyTop, 0.6), n.y * 0.5 + 0.5) * ambient;
            // Light from the bright sky low opposite the sun on the faces turned away from it, so the
            // shaded side of a building still shows its boards.
            float away = max(dot(n, sunDirection), 0.0);
            return sunColor * wrapped + fill + skyHorizon * (away * shadeFill);
        }

        vec3 rimLight(vec3 n, vec3 v)
        {
            float edge = 1.0 - max(dot(n, v), 0.0);
            return skyTop * (edge * edge * edge * 0.08);
        }

        vec3 lighting(vec3 albedo, vec3 n, vec3 position)
        {
            vec3 v = normalize(cameraPosition - position);
            return albedo * diffuseLight(n) + sunColor * sheenOf(reflect(sunDirection, n), v) + rimLight(n, v);
        }

        float fogAmount(vec3 position)
        {
            float d = distance(position, cameraPosition);
            float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            return f * f * (3.0 - 2.0 * f) * fogParams.z;
        }
        """;

    /// <summary>Sun, fill light and fog for mesh fragments; the fog colour comes from the vertex shader.</summary>
    private const string Environment = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 groundColor;
        uniform float ambient;
        uniform float shadeFill;
        uniform vec3 cameraPosition;
        uniform vec3 fogParams;
        in vec3 fragFogColor;
        """ + LightAndFog + """

        vec3 fog(vec3 colour, vec3 position)
        {
        #ifdef NO_FOG
            return colour;
        #else
            return mix(colour, fragFogColor, fogAmount(position));
        #endif
        }
        """;

    private const string MeshFragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        """;

    public static readonly string Standard = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(fog(lighting(albedo.rgb, normalize(fragNormal), fragPosition), fragPosition), albedo.a);
        }
        """;

    public static readonly string Cover = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color;
            finalColor = vec4(fog(lighting(albedo.rgb, normalize(fragNormal), fragPosition), fragPosition), albedo.a);
        }
        """;

    /// <summary>Foliage's pixels: the colour lit at the blade's corners.</summary>
    public const string Foliage = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public static readonly string Blend = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform sampler2D _BlendTex;
        uniform vec4 _Colour;
        uniform vec4 _BlendColour;
        uniform float _BlendWeight;
        void main()
        {
            vec4 texel = texture(_MainTex, fragTexCoord);
            // A grey base tint is the piece's condition: it bleaches the bare boards towards silver
            // and darkens them a little, as weather does. Any other tint (a coat rolled on before) colours them.
            float spread = max(max(_Colour.r, _Colour.g), _Colour.b) - min(min(_Colour.r, _Colour.g), _Colour.b);
            vec3 bleached = mix(vec3(dot(texel.rgb, vec3(0.3, 0.59, 0.11))) * vec3(0.93, 0.95, 1.0), texel.rgb, _Colour.r) * mix(0.8, 1.0, _Colour.r);
            vec4 base = vec4(spread < 0.01 ? bleached : texel.rgb * _Colour.rgb, texel.a * _Colour.a);
            vec4 paint = texture(_BlendTex, fragTexCoord) * _BlendColour;
            vec4 albedo = mix(base, paint, clamp(_BlendWeight, 0.0, 1.0)) * fragColor;
            vec3 n = normalize(fragNormal);
            finalColor = vec4(fog(lighting(albedo.rgb, n, fragPosition), fragPosition), albedo.a);
        }
        """;

    /// <summary>
    /// A machine's surfaces by their kind (the vertex alpha), aged by "_Wear" through the wear map in
    /// "_BlendTex": each of its masks opens further as wear grows, so age comes on gradually.
    /// </summary>
    public static readonly string Machine = MeshFragmentHead + Environment + KindTables + """
        uniform sampler2D _MainTex;
        uniform sampler2D _BlendTex;
        #ifdef MERGED
        // Each part's colour, tint, and tint weight, wear and wash.
        uniform vec4 partColour[MERGED];
        uniform vec4 partTint[MERGED];
        uniform vec4 partAge[MERGED];
        flat in int surface;
        #define _Colour partColour[part]
        #define _BlendColour partTint[part]
        #define _BlendWeight partAge[part].x
        #define _Wear partAge[part].y
        #define _TintWash partAge[part].z
        #else
        uniform vec4 _Colour;
        uniform vec4 _BlendColour;
        uniform float _BlendWeight;
        uniform float _Wear;
        uniform float _TintWash;
        flat in int kind;
        #endif

        float luma(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }

        // A mask of the wear map that opens as wear grows: none at 0, more of the map towards 1
        // (a smoothstep 0.04 wide, with the division folded into a product).
        float opened(float value, float wear, float reach)
        {
            float t = clamp((value - 1.0 + wear * reach) * 25.0, 0.0, 1.0);
            return t * t * (3.0 - 2.0 * t);
        }

        void main()
        {
        #ifdef MERGED
            int kind = surface & 7;
            int part = surface >> 3;
        #endif
            int k = kind;
            vec4 kindFade = KIND(FADE);
            vec4 kindMarks = KIND(MARKS);
            vec4 kindFinish = KIND(FINISH);
            vec4 kindBloom = KIND(BLOOM);
            float kindGlow = KIND(GLOW);
            vec4 map = texture(_BlendTex, fragTexCoord);
            float w = clamp(_Wear, 0.0, 1.0);
            vec3 n = normalize(fragNormal);
            // Low on the machine gathers dirt and rust first; faces turned to the sky fade most.
            float low = 1.0 - smoothstep(0.0, 1.7, fragPosition.y);
            float sky = clamp(n.y, 0.0, 1.0);
            vec3 colour = fragColor.rgb * _Colour.rgb * texture(_MainTex, fragTexCoord).rgb;

            // Paint and seat covers bleach towards a chalky pale of themselves.
            colour = mix(colour, vec3(luma(colour)) * 0.8 + 0.16, w * (0.3 + 0.3 * sky) * kindFade.x);
            // Bare metal tarnishes; rubber blooms grey; glass clouds with dust; lamps yellow.
            vec3 bloom = k == 1 ? colour * 0.55 + vec3(0.06, 0.045, 0.03) : kindBloom.rgb * (k == 2 ? 0.75 + 0.35 * map.g : 1.0);
            colour = mix(colour, bloom, w * kindFade.y * (k == 3 ? 0.7 + 0.7 * map.g : 1.0));
            // Rust breaks through paint (low down first, light paint less) and eats bare metal, with a stain round it.
            float reach = k == 0 ? (0.2 + 0.25 * low) * (1.0 - 0.6 * smoothstep(0.45, 0.85, luma(colour))) : k == 1 ? 0.6 : 0.0;
            float rusted = reach > 0.0 ? opened(map.r, w, reach) : 0.0;
            colour *= 1.0 - (opened(map.r, w, reach + 0.1) - rusted) * kindFade.w;
            colour = mix(colour, vec3(0.46, 0.45, 0.42), opened(map.b, w, 0.3) * kindFade.z);
            vec3 rust = mix(vec3(0.26, 0.13, 0.07), vec3(0.5, 0.27, 0.12), map.b * 0.7 + map.g * 0.3);
            colour = mix(colour, rust, rusted);
            // Scratches catch the light; rubber and covers crack.
            vec3 scratched = k == 3 ? vec3(0.7) : colour * 1.2 + 0.11;
            colour = mix(colour, scratched, opened(map.a, w, kindMarks.w) * kindMarks.z);
            colour *= 1.0 - opened(map.a, w, kindMarks.y) * kindMarks.x;
            // Grime settles in patches on paint and yellows light paint.
            colour *= mix(vec3(1.0), vec3(0.8, 0.74, 0.64), w * (0.35 + 0.5 * map.g) * (0.6 + 0.6 * luma(colour)) * kindFinish.x);
            // Dirt and dried mud climb from the ground: thickest at the wheels, patchy by the map.
            float dirt = clamp((map.g * 0.7 + low * 0.8) * w * 1.2 - 0.2, 0.0, 0.85) * kindFinish.w;
            colour = mix(colour, mix(vec3(0.28, 0.22, 0.15), vec3(0.45, 0.39, 0.3), map.g), dirt);
            // The diagnosis colour shows on paint and bare metal only, as a wash and a glow round the
            // edges that keep the paint's own colour readable: rubber, glass and seats stay as they are.
            float tint = clamp(_BlendWeight * _BlendColour.a, 0.0, 1.0) * kindBloom.a;
            colour = mix(colour, _BlendColour.rgb * (luma(colour) * 0.9 + 0.3), tint * clamp(_TintWash, 0.0, 1.0));

            vec3 v = normalize(cameraPosition - fragPosition);
            vec3 lit = lighting(colour, n, fragPosition);
            // Gloss as a 48th power and the edge glow as a cube, by products: far cheaper than pow on a software renderer.
            float g = max(dot(reflect(sunDirection, n), v), 0.0);
            g *= g;
            g *= g;
            g *= g;
            g *= g;
            float gloss = g * g * g;
            float edge = 1.0 - max(dot(n, v), 0.0);
            lit += sunColor * gloss * 0.3 * kindFinish.y * (1.0 - w * kindFinish.z);
            lit += colour * kindGlow * (1.0 - w);
            lit += _BlendColour.rgb * (edge * edge * edge) * tint * 0.6;
            finalColor = vec4(fog(lit, fragPosition), 1.0);
        }
        """;

    public static readonly string Emissive = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _EmisColor;
        uniform float _EmisStrength;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 lit = lighting(albedo.rgb, n, fragPosition) + albedo.rgb * _EmisColor.rgb * _EmisStrength;
            finalColor = vec4(fog(lit, fragPosition), albedo.a);
        }
        """;

    public static readonly string Unlit = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(fog(albedo.rgb, fragPosition), albedo.a);
        }
        """;

    public static readonly string Marks = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _Color;
            vec3 lit = lighting(albedo.rgb, normalize(fragNormal), fragPosition);
            finalColor = vec4(fog(lit, fragPosition), albedo.a * fragColor.a);
        }
        """;

    /// <summary>
    /// Ground that shows tracks, lit and fogged at its corners: its faces are flat and small (a
    /// plot is 1.5 m across), so the sun, the fill, the rim and the fog barely change across one.
    /// Each pixel gets them as a factor on its colour and a part added to it; only the sun's sheen,
    /// too sharp to be spread from the corners, is found per pixel, from the way to the camera and
    /// the face's mirrored sun.
    /// </summary>
    public static readonly string SplatGroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 4) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform float ambient;
        uniform float shadeFill;
        uniform vec3 fogParams;
        uniform float _Tiling;
        uniform vec4 _SplatRect;
        out vec4 fragTexCoords;
        out vec4 fragLight;
        out vec3 fragAdded;
        out vec4 fragToCamera;
        flat out vec3 fragMirroredSun;
        """ + SkyFunctions + LightAndFog + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            vec3 v = normalize(cameraPosition - world.xyz);
            vec3 diffuse = diffuseLight(n);
            vec3 added = rimLight(n, v);
            float clear = 1.0;
        #ifndef NO_FOG
            float amount = fogAmount(world.xyz);
            clear = 1.0 - amount;
            diffuse *= clear;
            added = mix(added, skyColor(-v), amount);
        #endif
            vec2 splatAt = _SplatRect.z > 0.0 ? (world.xz - _SplatRect.xy) * _SplatRect.zw : vertexTexCoord;
            fragTexCoords = vec4(vertexTexCoord * max(_Tiling, 0.0001), splatAt);
            fragLight = vec4(diffuse * vertexColor.rgb, vertexColor.a);
            fragAdded = added;
            fragToCamera = vec4(cameraPosition - world.xyz, clear);
            fragMirroredSun = reflect(sunDirection, n);
            gl_Position = mvp * world;
        }
        """;

    public static readonly string SplatGround = """
        #version 330
        in vec4 fragTexCoords;
        in vec4 fragLight;
        in vec3 fragAdded;
        in vec4 fragToCamera;
        flat in vec3 fragMirroredSun;
        uniform vec3 sunColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _SplatTex;
        uniform sampler2D _Splat;
        uniform vec4 _Color;
        uniform vec4 _SplatColor;
        out vec4 finalColor;
        """ + Sheen + """
        void main()
        {
            vec4 ground = texture(_MainTex, fragTexCoords.xy) * _Color;
            float amount = clamp(texture(_Splat, fragTexCoords.zw).r, 0.0, 1.0);
            // Most ground has no track: the track texture is read only where there is one.
            vec4 albedo = amount > 0.0 ? mix(ground, texture(_SplatTex, fragTexCoords.xy) * _SplatColor, amount) : ground;
            vec3 sheen = sunColor * (sheenOf(fragMirroredSun, normalize(fragToCamera.xyz)) * fragToCamera.w);
            finalColor = vec4(albedo.rgb * fragLight.rgb + fragAdded + sheen, albedo.a * fragLight.a);
        }
        """;

    public static readonly string Trail = MeshFragmentHead + Environment + """
        uniform sampler2D _MainTex;
        uniform vec4 _TintColor;
        void main()
        {
            vec4 albedo = texture(_MainTex, fragTexCoord) * _TintColor * fragColor;
            finalColor = vec4(fog(albedo.rgb, fragPosition), albedo.a);
        }
        """;

    /// <summary>
    /// A flat mask. It keeps the mesh programs' vertex shader: raylib leaves the per-instance matrix
    /// in the mesh's vertex array at the program's own input slots, so a program with other inputs
    /// would upset the next ordinary draw of the same mesh.
    /// </summary>
    public static readonly string Silhouette = MeshFragmentHead + """
        uniform vec4 _Color;
        void main() { finalColor = _Color; }
        """;

    /// <summary>Grows each mesh along its smoothed normals by a width in pixels; drawn from the back, it rims the object.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 viewportSize;
        uniform float outlineWidth;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec4 clip = mvp * world;
            mat3 m = mat3(instanceTransform);
            vec3 n = normalize(m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]))));
            vec2 towards = (mvp * vec4(world.xyz + n, 1.0)).xy / max((mvp * vec4(world.xyz + n, 1.0)).w, 0.0001) - clip.xy / max(clip.w, 0.0001);
            float len = length(towards);
            vec2 offset = len > 0.00001 ? towards / len : vec2(0.0);
            clip.xy += offset * outlineWidth * 2.0 / viewportSize * clip.w;
            gl_Position = clip;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() { finalColor = outlineColor; }
        """;

    /// <summary>
    /// The sky: a screen-covering quad at the far plane, drawn after the opaque objects so it only
    /// shades the pixels they left empty; each pixel becomes a view direction.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    public static readonly string SkyFragment = """
        #version 330
        out vec4 finalColor;
        uniform vec2 viewportSize;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        uniform vec3 cameraForward;
        uniform vec2 viewScale;
        """ + SkyFunctions + """
        void main()
        {
            vec2 p = gl_FragCoord.xy / viewportSize * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + cameraRight * p.x * viewScale.x + cameraUp * p.y * viewScale.y);
            finalColor = vec4(skyColor(dir), 1.0);
        }
        """;

    /// <summary>Copies between images: raylib's 2D vertex layout, the source in texture0.</summary>
    public const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Copy = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * _Color; }
        """;

    /// <summary>
    /// The outline of a mask: a pixel outside it takes the outline colour where the mask lies within
    /// the width around it (eight taps on the rim, four halfway), the rest stays clear. The taps read
    /// whole pixels, unfiltered, which keeps the pass cheap; the outline is smoothed when laid over.
    /// </summary>
    public const string OutlineEdge = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform float _Width;
        out vec4 finalColor;
        const vec2 RIM[8] = vec2[8](vec2(1.0, 0.0), vec2(0.7071, 0.7071), vec2(0.0, 1.0), vec2(-0.7071, 0.7071),
            vec2(-1.0, 0.0), vec2(-0.7071, -0.7071), vec2(0.0, -1.0), vec2(0.7071, -0.7071));
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            float near = 0.0;
            if (texelFetch(texture0, p, 0).r < 0.5)
            {
                for (int i = 0; i < 8; i++)
                {
                    ivec2 q = clamp(p + ivec2(round(RIM[i] * _Width)), ivec2(0), size - 1);
                    near = max(near, texelFetch(texture0, q, 0).r);
                }
                for (int i = 0; i < 8; i += 2)
                {
                    ivec2 q = clamp(p + ivec2(round(RIM[i + 1] * _Width * 0.5)), ivec2(0), size - 1);
                    near = max(near, texelFetch(texture0, q, 0).r);
                }
            }
            finalColor = vec4(_Color.rgb, near * _Color.a);
        }
        """;

    /// <summary>
    /// The track brush's reach: a soft round brush of radius _Size and strength _Intensity at
    /// _Coordinate, or, with a _From (x at 0 or more), stroked from there to _Coordinate.
    /// </summary>
    private const string BrushStroke = """
        uniform vec4 _Coordinate;
        uniform vec4 _From;
        uniform float _Size;
        uniform float _Intensity;
        uniform vec4 _Color;
        float brush(vec2 at)
        {
            vec2 end = _Coordinate.xy;
            vec2 start = _From.x < 0.0 ? end : _From.xy;
            vec2 along = end - start;
            float length2 = dot(along, along);
            float t = length2 > 0.0 ? dot(at - start, along) / length2 : 1.0;
            float d = distance(at, start + along * clamp(t, 0.0, 1.0));
            // A stroke leaves out the round start the stroke before it ended with.
            float covered = length2 > 0.0 && t < 0.0 ? 0.0 : 1.0;
            return (1.0 - smoothstep(0.0, max(_Size, 0.00001), d)) * _Intensity * covered;
        }

        """;

    public const string SplatBrush = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """ + BrushStroke + """
        void main()
        {
            finalColor = clamp(texture(texture0, fragTexCoord) + _Color * brush(fragTexCoord), 0.0, 1.0);
        }
        """;

    /// <summary>The brush alone, to be added to what the destination holds.</summary>
    public const string SplatStamp = """
        #version 330
        in vec2 fragTexCoord;
        out vec4 finalColor;

        """ + BrushStroke + """
        void main() { finalColor = _Color * brush(fragTexCoord); }
        """;
}
