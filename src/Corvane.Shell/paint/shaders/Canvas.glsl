// A plain canvas: its render texture (the main texture) tinted by _Color and the vertex colour, faded by
// _Alpha; fragments below _Cutoff are dropped.
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
uniform float _Cutoff = 0.0;
uniform float _Alpha = 1.0;
uniform float _CullMode = 0.0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(_MainTex, fragTexCoord) * fragColor * _Color;
    c.a *= _Alpha;
    if (c.a < _Cutoff)
    {
        discard;
    }
    finalColor = c;
}
