namespace Crowdscope;

/// <summary>The GLSL 330 programs of the backend. Lighting is done in world space (left-handed, +y up).</summary>
public static class ShaderSources
{
    /// <summary>Shared by the surface programs: world position, normal, texture coordinate and vertex colour.</summary>
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The same for a batched body: each vertex carries (in its second texture coordinate) the
    /// piece of the body it belongs to, and is placed and tinted by that piece's rows, four a
    /// piece: three of its part's model matrix, its colour (the material colour of a single
    /// surface; the draw's own colour is white). The normal goes through the cofactors of the
    /// model matrix, the inverse transposed times the determinant, turned by the determinant's
    /// sign so that it keeps pointing out; the fragment programs normalize it. mvp is the camera's
    /// view and projection.
    /// </summary>
    public const string PartsVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform vec4 partRows[128];
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            int b = int(vertexTexCoord2.x + 0.5) * 4;
            vec4 r0 = partRows[b];
            vec4 r1 = partRows[b + 1];
            vec4 r2 = partRows[b + 2];
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            vec3 c0 = vec3(r0.x, r1.x, r2.x);
            vec3 c1 = vec3(r0.y, r1.y, r2.y);
            vec3 c2 = vec3(r0.z, r1.z, r2.z);
            vec3 x = cross(c1, c2);
            vec3 n = x * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
            fragPosition = world;
            fragTexCoord = vertexTexCoord;
            fragNormal = dot(c0, x) < 0.0 ? -n : n;
            fragColor = vertexColor * partRows[b + 3];
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// Lit surfaces: one key light (diffuse and a little specular) over a sky/ground ambient, so
    /// flat-coloured shapes still read as 3D. shading: 0 lit, 1 lit in grey, 2 unlit, plus 4 in the camera's look
    /// (the brightness in lookTint); grey turns the camera's whole picture grey.
    /// An untextured surface skips the texture lookup (its white texture would change nothing), which a software rasterizer pays per pixel.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPosition;
        uniform int shading;
        uniform int textured;
        uniform float grey;
        uniform vec3 lookTint;
        out vec4 finalColor;
        // The camera's look (brightness in its tint) where asked, then its greyscale, applied to the colour as the target would store it.
        vec3 greyed(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            if (shading >= 4)
                c = l * lookTint;
            return mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), grey);
        }
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            int kind = shading & 3;
            if (kind == 1)
                base.rgb = vec3(dot(base.rgb, vec3(0.299, 0.587, 0.114)));
            else if (textured != 0)
                base *= texture(texture0, fragTexCoord);
            if (kind == 2)
            {
                finalColor = vec4(greyed(base.rgb), base.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDirection);
            vec3 v = normalize(viewPosition - fragPosition);
            float diffuse = max(dot(n, l), 0.0);
            float specular = diffuse > 0.0 ? pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12 : 0.0;
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            finalColor = vec4(greyed(base.rgb * (ambient + lightColor * diffuse) + lightColor * specular), base.a);
        }
        """;

    /// <summary>X-ray: a faint translucent body whose edges (surfaces seen edge-on) glow; drawn additively.</summary>
    public const string XRayFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec4 edgeColor;
        uniform vec3 viewPosition;
        uniform float grey;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPosition - fragPosition);
            float facing = clamp(abs(dot(n, v)), 0.0, 1.0);
            float rim = pow(1.0 - facing, 2.0);
            vec4 body = colDiffuse * fragColor;
            vec3 glow = body.rgb * 0.35 + edgeColor.rgb * rim * 1.6;
            glow = clamp(glow, 0.0, 1.0);
            glow = mix(glow, vec3(dot(glow, vec3(0.299, 0.587, 0.114))), grey);
            finalColor = vec4(glow, clamp(0.25 + rim, 0.0, 1.0) * body.a);
        }
        """;

    /// <summary>Copies a picture, mixing it towards its luminance by amount (the greyscale screen effect).</summary>
    public const string GreyscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(l), amount), c.a);
        }
        """;

    /// <summary>
    /// Edge smoothing of a camera image (a fast approximate anti-aliasing): where the luminance
    /// of the four diagonal neighbours shows an edge, the pixel is blended along the edge's
    /// direction; flat areas are copied as they are. texel is one pixel of the source in texture
    /// units. Shared by the screen's resolve and the scope view's drawing.
    /// </summary>
    /// <remarks>
    /// A software rasterizer runs both sides of a branch on every pixel, so each read here is paid
    /// by the whole picture, flat or not: the neighbours are read whole (unfiltered), and the blend
    /// takes two filtered reads, a sixth of the edge's span either side of the pixel.
    /// </remarks>
    public const string SmoothEdges = """
        vec4 smoothEdges(sampler2D source, vec2 uv, vec2 texel)
        {
            const vec3 toLuma = vec3(0.299, 0.587, 0.114);
            ivec2 p = ivec2(uv / texel);
            ivec2 top = textureSize(source, 0) - 1;
            vec4 centre = texelFetch(source, p, 0);
            float nw = dot(texelFetch(source, clamp(p + ivec2(-1, -1), ivec2(0), top), 0).rgb, toLuma);
            float ne = dot(texelFetch(source, clamp(p + ivec2(1, -1), ivec2(0), top), 0).rgb, toLuma);
            float sw = dot(texelFetch(source, clamp(p + ivec2(-1, 1), ivec2(0), top), 0).rgb, toLuma);
            float se = dot(texelFetch(source, clamp(p + ivec2(1, 1), ivec2(0), top), 0).rgb, toLuma);
            float m = dot(centre.rgb, toLuma);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.05, hi * 0.125))
                return centre;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel * (1.0 / 6.0);
            vec2 at = (vec2(p) + 0.5) * texel;
            return vec4(0.5 * (texture(source, at - dir).rgb + texture(source, at + dir).rgb), centre.a);
        }
        """;

    /// <summary>Lays a camera image onto its target with its edges smoothed.</summary>
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        """ + "\n" + SmoothEdges + "\n" + """
        void main()
        {
            finalColor = smoothEdges(texture0, fragTexCoord, texel) * fragColor;
        }
        """;

    /// <summary>
    /// Interface drawing clipped by up to four masks (rectangles or inscribed ellipses, in target
    /// pixels from the bottom-left, which is what gl_FragCoord counts in). Ellipse edges are smoothed;
    /// with smoothPicture, so are the edges within the picture (a camera's image: the scope view).
    /// Two programs rather than a switch: every interface pixel would pay for the smoothing's reads.
    /// </summary>
    public static string UiFragment(bool smoothPicture) =>
        UiFragmentSource.Replace("PICTURE", smoothPicture ? "smoothEdges(texture0, fragTexCoord, texel)" : "texture(texture0, fragTexCoord)", StringComparison.Ordinal);

    private const string UiFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int clipCount;
        uniform vec4 clipRects[4];
        uniform int clipShapes[4];
        uniform vec2 texel;
        out vec4 finalColor;
        """ + "\n" + SmoothEdges + "\n" + """
        void main()
        {
            float cover = 1.0;
            for (int i = 0; i < 4; i++)
            {
                if (i >= clipCount)
                    break;
                vec4 r = clipRects[i];
                vec2 q = (gl_FragCoord.xy - r.xy) / max(r.zw, vec2(1e-4));
                if (clipShapes[i] == 0)
                {
                    if (q.x < 0.0 || q.y < 0.0 || q.x > 1.0 || q.y > 1.0)
                        discard;
                }
                else
                {
                    float d = length((q - 0.5) * 2.0);
                    float px = max(fwidth(d), 1e-4);
                    cover *= clamp((1.0 - d) / px + 0.5, 0.0, 1.0);
                }
            }
            vec4 c = PICTURE * colDiffuse * fragColor;
            c.a *= cover;
            if (c.a <= 0.0)
                discard;
            finalColor = c;
        }
        """;
}
