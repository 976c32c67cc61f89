// A sprite clipped to a mask rectangle given in the sprite's own local space, per renderer: _MaskClip holds
// the mask's lower-left and upper-right corners (x0, y0, x1, y1) there, and _Rotation (degrees) is minus the
// sprite's turn against the mask, so turning a local offset by -_Rotation lines it up with the mask's sides.
// _WorldToLocalX and _WorldToLocalY carry the renderer's world-to-local map for x and y (xyz weights, w
// offset), which the mask component sets beside the clip, as renderers hand their vertices over in world space.
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _WorldToLocalX = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _WorldToLocalY = vec4(0.0, 1.0, 0.0, 0.0);
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 localPosition;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    localPosition = vec2(dot(_WorldToLocalX.xyz, vertexPosition) + _WorldToLocalX.w, dot(_WorldToLocalY.xyz, vertexPosition) + _WorldToLocalY.w);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 localPosition;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _MaskClip = vec4(-100000.0, -100000.0, 100000.0, 100000.0);
uniform float _Rotation = 0.0;
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
uniform float _CullMode = 0.0;
out vec4 finalColor;
vec2 turn(vec2 v, float degrees)
{
    float r = radians(degrees);
    return vec2(v.x * cos(r) - v.y * sin(r), v.x * sin(r) + v.y * cos(r));
}
void main()
{
    vec2 q = turn(localPosition - _MaskClip.xy, -_Rotation);
    vec2 d = turn(_MaskClip.zw - _MaskClip.xy, -_Rotation);
    vec2 lo = min(vec2(0.0), d);
    vec2 hi = max(vec2(0.0), d);
    if (q.x < lo.x || q.y < lo.y || q.x > hi.x || q.y > hi.y)
    {
        discard;
    }
    finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
}
