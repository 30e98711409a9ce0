{
  "queue": 3000,
  "blend": "Alpha",
  "cull": "Off",
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] },
    { "name": "_TintColor", "kind": "Color", "default": [1, 1, 1, 1] }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec4 fragColor;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _TintColor;
out vec4 finalColor;
void main()
{
    finalColor = texture(_MainTex, fragTexCoord) * _Color * _TintColor * fragColor;
}
