namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// GLSL 3.30 sources of the built-in shaders. Attribute and uniform names follow the drawing library's defaults
/// (vertexPosition, mvp, texture0, colDiffuse) so that its batches and mesh draws bind them without extra work.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // One directional light plus a constant ambient term: enough to read shape on the puzzle's boxes.
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform float _LightIntensity;
        uniform vec4 _Ambient;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float ndl = max(dot(normalize(fragNormal), -normalize(_LightDir)), 0.0);
            vec3 lit = base.rgb * (_Ambient.rgb + _LightColor.rgb * _LightIntensity * ndl);
            finalColor = vec4(lit, base.a);
        }
        """;

    // User-interface vertices arrive in target pixels with a top-left origin; the position is passed on so that
    // the overlay can work in canvas units.
    public const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPixel;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPixel = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    // _Canvas: (pivot x, pivot y) in target pixels from the bottom-left, canvas scale, target height.
    // _Origin all zero leaves nothing open; circle = (cx, cy, r, 0), rectangle = two opposite corners.
    public const string MaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _Canvas;
        uniform float _MaskType;
        uniform vec4 _Origin;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 p = vec2(fragPixel.x - _Canvas.x, (_Canvas.w - fragPixel.y) - _Canvas.y) / max(_Canvas.z, 1e-6);
            float open = 0.0;
            if (any(notEqual(_Origin, vec4(0.0)))) {
                if (_MaskType < 0.5) {
                    float d = length(p - _Origin.xy) - _Origin.z;
                    open = 1.0 - smoothstep(-1.0, 1.0, d);
                } else {
                    vec2 lo = min(_Origin.xy, _Origin.zw);
                    vec2 hi = max(_Origin.xy, _Origin.zw);
                    vec2 inside = step(lo, p) * step(p, hi);
                    open = inside.x * inside.y;
                }
            }
            finalColor = vec4(c.rgb, c.a * (1.0 - open));
        }
        """;

    // Signed-distance text: the atlas alpha is 0.5 at the glyph edge. Outline grows the shape inwards from the
    // edge by _OutlineWidth (0..1 of the distance range); the underlay is a dilated copy drawn behind it.
    public const string SdfTextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPixel;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int OUTLINE_ON;
        uniform int UNDERLAY_ON;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        uniform vec4 _UnderlayColor;
        uniform float _UnderlayDilate;
        out vec4 finalColor;
        void main() {
            float d = texture(texture0, fragTexCoord).a;
            float w = max(fwidth(d), 1e-4);
            vec4 face = fragColor * colDiffuse;
            float faceEdge = 0.5;
            float faceA = smoothstep(faceEdge - w, faceEdge + w, d);
            vec4 col = vec4(face.rgb, face.a * faceA);
            if (OUTLINE_ON != 0) {
                float outerEdge = faceEdge - clamp(_OutlineWidth, 0.0, 1.0) * 0.5;
                float outA = smoothstep(outerEdge - w, outerEdge + w, d);
                vec4 o = vec4(_OutlineColor.rgb, _OutlineColor.a * outA);
                col = vec4(mix(o.rgb, face.rgb, faceA), max(o.a, col.a));
            }
            if (UNDERLAY_ON != 0) {
                float uEdge = faceEdge - clamp(_UnderlayDilate, 0.0, 1.0) * 0.5;
                float uA = smoothstep(uEdge - w, uEdge + w, d) * _UnderlayColor.a;
                col = vec4(mix(_UnderlayColor.rgb, col.rgb, col.a), col.a + uA * (1.0 - col.a));
            }
            finalColor = col;
        }
        """;
}
