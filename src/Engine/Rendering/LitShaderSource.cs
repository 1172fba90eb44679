namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The GLSL text of the <see cref="LitShader"/>: the surface program (its fragment part is
/// compiled once per variant after the defines <see cref="LitShaderVariants"/> puts before it)
/// and the depth-only program of the shadow map.
/// </summary>
internal static class LitShaderSource
{
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            // Look the shadow up a little off the surface: keeps lit faces free of acne.
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // After the version line and the variant's defines (PATTERN, TEXTURED, SHADOWED, LIT).
    public const string FragmentSource = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float specular;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, on
        uniform vec2 shadowParams;   // strength, texel size
        uniform vec4 color2;
        uniform vec4 color3;
        uniform vec2 patternScale;   // world units per texture u, v
        uniform vec4 marks;          // road: start, goal (world units along), on
        uniform float time;
        out vec4 finalColor;

        #if SHADOWED
        float shadowFactor(vec3 n, vec3 l)
        {
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.002 * (1.0 - dot(n, l)), 0.0005);
            // 3 x 3 taps 1.5 texels apart: a soft edge about four texels wide.
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * 1.5 * shadowParams.y).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
        }
        #endif

        #if PATTERN == 1
        // 1 inside a band of a repeating pattern, 0 outside, with an edge one pixel wide.
        float band(float x, float period, float width)
        {
            float f = fract(x / period);
            float w = max(fwidth(x / period), 1e-4);
            return smoothstep(0.0, w, f) * (1.0 - smoothstep(width - w, width, f));
        }

        vec3 roadTop(vec3 base, float x, float s)
        {
            // Soft tiles: the surface reads as moving past even where nothing else is near.
            float tile = mod(floor(s / 4.0) + floor(x / 3.25 + 100.0), 2.0);
            vec3 c = mix(base, base * 0.93, tile);
            // Chevrons that point along the road: direction and speed at a glance.
            c = mix(c, color2.rgb, 0.3 * band(s - abs(x) * 0.6, 9.0, 0.12));
            if (marks.z > 0.5)
            {
                // The start line: a chequered band across the road just ahead of the ball.
                float ds = s - marks.x;
                if (ds > 1.6 && ds < 3.6)
                {
                    float chk = mod(floor(ds / 1.0) + floor(x / 1.0 + 100.0), 2.0);
                    c = mix(vec3(1.0), vec3(0.16, 0.16, 0.22), chk);
                }
                // The approach to the goal: bold golden arrows.
                float dg = marks.y - s;
                if (dg > 1.0 && dg < 32.0)
                    c = mix(c, vec3(1.0, 0.8, 0.2), 0.85 * band(s - abs(x) * 0.8, 6.0, 0.2) * smoothstep(32.0, 26.0, dg));
            }
            return c;
        }
        #endif

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            // The white texture: its sample is exactly 1.
            vec4 base = colDiffuse;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float specAmount = specular;
            float shininess = 40.0;
        #if PATTERN == 1
            vec2 w = fragTexCoord * patternScale;
            // The slab: its top patterned, its sides in the side colour.
            base.rgb = n.y > 0.5 ? roadTop(base.rgb, w.x, w.y) : color3.rgb * mix(0.78, 1.0, clamp(n.y + 1.0, 0.0, 1.0));
            if (n.y <= 0.5) base.rgb = mix(base.rgb, color2.rgb, 0.2);
        #elif PATTERN == 2
            vec2 w = fragTexCoord * patternScale;
            base.rgb = mix(base.rgb, color2.rgb, 1.0 - step(0.5, fract(w.y / 4.0)));
        #elif PATTERN == 3
            {
                vec2 q = fragPosition.xz;
                float r1 = sin(q.x * 0.11 + time * 0.7) * sin(q.y * 0.09 - time * 0.5);
                float r2 = sin((q.x + q.y) * 0.23 + time * 1.1) * sin((q.x - q.y) * 0.19 - time * 0.8);
                float ripple = r1 * 0.6 + r2 * 0.4;
                base.rgb = mix(base.rgb, color2.rgb, smoothstep(0.35, 0.9, ripple) * 0.55);
                n = normalize(n + vec3(cos(q.x * 0.23 + time) * 0.06, 0.0, cos(q.y * 0.21 - time) * 0.06));
                shininess = 90.0;
            }
        #endif
            vec3 color;
        #if LIT
            {
                vec3 l = normalize(-lightDir);
                float ndl = max(dot(n, l), 0.0);
            #if SHADOWED
                float sh = mix(1.0, shadowFactor(n, l), shadowParams.x);
            #else
                float sh = 1.0;
            #endif
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float spec = ndl > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specAmount : 0.0;
                // A rim of sky light on the silhouette: glossy things read round.
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * specAmount * 0.6;
                color = base.rgb * (ambient + lightColor * ndl * sh) + lightColor * spec * sh + ambientSky * rim + emission;
            #if PATTERN == 3
                color = mix(color, fogColor, pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.6);
            #endif
            }
        #else
            color = base.rgb + emission;
        #endif
            if (fogParams.z > 0.5)
            {
                float dist = length(viewPos - fragPosition);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
