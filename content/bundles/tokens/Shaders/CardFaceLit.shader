{
  "queue": 2000,
  "cull": "Off",
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Normal", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] }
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
uniform sampler2D _Normal;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    // The normal map tilts the face's light a little: raised edges catch it, the middle stays flat.
    vec3 n = normalize(texture(_Normal, fragTexCoord).xyz * 2.0 - 1.0);
    float light = clamp(0.7 + 0.3 * dot(n, normalize(vec3(-0.35, 0.45, 0.82))), 0.0, 1.2);
    vec4 c = texture(_MainTex, fragTexCoord) * _Color;
    finalColor = vec4(c.rgb * light, c.a);
}
