// A scribble canvas: the painted mask (the alpha of _RenderTex) reveals _SourceTex over the canvas colour
// _Color; the alpha of _MaskTex (white when none is set) cuts the result, _Alpha fades it, and fragments
// below _Cutoff are dropped.
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform sampler2D _SourceTex;
uniform sampler2D _RenderTex;
uniform sampler2D _MaskTex;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 0.0);
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
uniform float _Cutoff = 0.0;
uniform float _Alpha = 1.0;
uniform float _CullMode = 0.0;
out vec4 finalColor;
void main()
{
    vec4 source = texture(_SourceTex, fragTexCoord);
    float painted = texture(_RenderTex, fragTexCoord).a;
    // The source over the canvas colour, weighted by the mask, with straight (not premultiplied) colours.
    float a = source.a * painted + _Color.a * (1.0 - painted);
    vec3 rgb = a > 0.0 ? (source.rgb * source.a * painted + _Color.rgb * _Color.a * (1.0 - painted)) / a : source.rgb;
    a *= texture(_MaskTex, fragTexCoord).a * _Alpha * fragColor.a;
    if (a < _Cutoff)
    {
        discard;
    }
    finalColor = vec4(rgb * fragColor.rgb, a);
}
