// The 2D particle shader: the particle image ("_MainTex") times the colour each particle writes into its
// quad's vertices. Blending is the material's: alpha by default, additive for glowing effects.
#shader vertex
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#shader fragment
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform float _BlendSrc = 5.0;
uniform float _BlendDst = 10.0;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * fragColor;
}
