// A painted toy lit by one lamp: the colours come from the painter's canvas ("_RenderTex"), the surface
// normal in the object's own space from the vertex colour (each channel 0..1 for -1..1). "_AxisX", "_AxisY"
// and "_AxisZ" turn it into the world (the object's rotation, one column each), "_LightDir" is the
// direction the light travels, and the camera looks along +z.
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _AxisX = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _AxisY = vec4(0.0, 1.0, 0.0, 0.0);
uniform vec4 _AxisZ = vec4(0.0, 0.0, 1.0, 0.0);
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord;
    vec3 n = vertexColor.rgb * 2.0 - 1.0;
    fragNormal = _AxisX.xyz * n.x + _AxisY.xyz * n.y + _AxisZ.xyz * n.z;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D _MainTex;
uniform sampler2D _RenderTex;
uniform vec4 _LightDir = vec4(-0.45, -0.55, 0.7, 0.0);
uniform float _Ambient = 0.62;
uniform float _BlendSrc = 1.0;
uniform float _BlendDst = 0.0;
uniform float _CullMode = 0.0;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toLight = -normalize(_LightDir.xyz);
    float diffuse = max(dot(n, toLight), 0.0);
    vec3 toEye = vec3(0.0, 0.0, -1.0);
    float shine = pow(max(dot(reflect(-toLight, n), toEye), 0.0), 24.0);
    vec3 paint = texture(_RenderTex, fragTexCoord).rgb;
    finalColor = vec4(paint * (_Ambient + (1.0 - _Ambient) * diffuse) + vec3(0.3 * shine), 1.0);
}
