{
  "queue": 3000,
  "blend": "Additive",
  "cull": "Off",
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_TintColor", "kind": "Color", "default": [0.3, 0.6, 1, 1] },
    { "name": "_TexRot", "kind": "Vector", "default": [1, 0, 0, 1] },
    { "name": "_TexRot2", "kind": "Vector", "default": [1, 0, 0, 1] },
    { "name": "_TexOffset", "kind": "Vector", "default": [0, 0, 0, 0] }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 fragTexCoord;
uniform sampler2D _MainTex;
uniform vec4 _TintColor;
uniform vec4 _TexRot;
uniform vec4 _TexRot2;
uniform vec4 _TexOffset;
out vec4 finalColor;
void main()
{
    // Two layers of the texture turned about the centre in opposite senses, each drifting on its own.
    vec2 c = fragTexCoord - 0.5;
    vec2 a = mat2(_TexRot.x, _TexRot.z, _TexRot.y, _TexRot.w) * c + 0.5 + _TexOffset.xy;
    vec2 b = mat2(_TexRot2.x, _TexRot2.z, _TexRot2.y, _TexRot2.w) * c + 0.5 + _TexOffset.zw;
    finalColor = (texture(_MainTex, a) + texture(_MainTex, b)) * 0.5 * _TintColor;
}
