{
  "queue": 3000,
  "blend": "Alpha",
  "cull": "Off",
  "depthWrite": false,
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] },
    { "name": "_Clip", "kind": "Float", "default": 0 }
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
uniform vec4 _Color;
uniform float _Clip;
out vec4 finalColor;
void main()
{
    // Blocks of the surface burn away in a fixed scattered order: a block shows while its number is below the clip value.
    vec2 cell = floor(fragTexCoord * 18.0);
    float n = fract(sin(dot(cell, vec2(12.9898, 78.233))) * 43758.5453);
    if (n >= _Clip)
        discard;
    vec4 c = texture(_MainTex, fragTexCoord) * _Color;
    float edge = smoothstep(_Clip - 0.12, _Clip, n);
    finalColor = vec4(mix(c.rgb, vec3(1.0, 0.55, 0.15), edge), c.a);
}
