{
  "queue": 2010,
  "cull": "Off",
  "stencil": { "compare": "Equal", "pass": "Keep", "ref": "_StencilValue" },
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] },
    { "name": "_LightDir", "kind": "Vector", "default": [0.4, 1, -0.6, 0] },
    { "name": "_RimReference", "kind": "Vector", "default": [0, 1, 0, 0] },
    { "name": "_StencilValue", "kind": "Int", "default": 0 }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    fragNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _LightDir;
uniform vec4 _RimReference;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    vec3 l = length(_LightDir.xyz) > 0.0 ? normalize(_LightDir.xyz) : vec3(0.0, 1.0, 0.0);
    vec3 r = length(_RimReference.xyz) > 0.0 ? normalize(_RimReference.xyz) : vec3(0.0, 1.0, 0.0);
    float light = 0.4 + 0.6 * max(dot(n, l), 0.0) + 0.25 * max(dot(n, r), 0.0);
    vec4 c = texture(_MainTex, fragTexCoord) * _Color;
    finalColor = vec4(c.rgb * light, c.a);
}
