{
  "queue": 3000,
  "blend": "Alpha",
  "cull": "Off",
  "depthWrite": false,
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] }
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
out vec4 finalColor;
void main()
{
    // Soft at both edges of the ribbon, with slow puffs along it like smoke.
    float across = abs(fract(fragTexCoord.x) * 2.0 - 1.0);
    float edge = 1.0 - across * across;
    float puffs = 0.75 + 0.25 * sin(fragTexCoord.y * 6.2831);
    vec4 c = texture(_MainTex, fragTexCoord) * _Color * fragColor;
    finalColor = vec4(c.rgb, c.a * edge * puffs);
}
