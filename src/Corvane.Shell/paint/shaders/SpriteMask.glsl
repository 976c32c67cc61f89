// A sprite clipped to a rectangle in world space: _MaskClip holds its lower-left and upper-right corners
// (x0, y0, x1, y1). _MaskType 0 draws the whole sprite; any other type clips (the corners may come in any
// order, so a mask that is turned or mirrored still gives its box).
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec2 worldPosition;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    // Renderers hand their vertices over in world space.
    worldPosition = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 worldPosition;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0, 1.0, 1.0, 1.0);
uniform vec4 _MaskClip = vec4(-100000.0, -100000.0, 100000.0, 100000.0);
uniform float _MaskType = 2.0;
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
uniform float _CullMode = 0.0;
out vec4 finalColor;
void main()
{
    if (_MaskType > 0.5)
    {
        vec2 lo = min(_MaskClip.xy, _MaskClip.zw);
        vec2 hi = max(_MaskClip.xy, _MaskClip.zw);
        if (worldPosition.x < lo.x || worldPosition.y < lo.y || worldPosition.x > hi.x || worldPosition.y > hi.y)
        {
            discard;
        }
    }
    finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
}
