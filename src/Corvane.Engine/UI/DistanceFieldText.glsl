// Text from a signed-distance atlas: 0.5 is the glyph's edge, brighter is inside. The edge is smoothed over
// about one screen pixel whatever the size, which fwidth measures, and moved out by a quarter of a pixel so
// that thin strokes at small sizes keep their weight. The fragment stage only: the vertex stage is the
// built-in shaders' own.
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
out vec4 finalColor;
void main()
{
    float d = texture(_MainTex, fragTexCoord).r;
    float w = max(fwidth(d) * 0.5, 0.001);
    float edge = 0.5 - 0.5 * w;
    float a = smoothstep(edge - w, edge + w, d);
    finalColor = vec4(fragColor.rgb, fragColor.a * a);
}
