{
  "queue": 3000,
  "blend": "Additive",
  "cull": "Off",
  "depthWrite": false,
  "properties": [
    { "name": "_MainTex", "kind": "Texture", "default": "white" },
    { "name": "_Color", "kind": "Color", "default": [0.55, 0.75, 1, 1] },
    { "name": "_TintColor", "kind": "Color", "default": [1, 1, 1, 1] }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 fragAcross;
out vec2 fragScroll;
void main()
{
    fragAcross = vertexTexCoord;
    fragScroll = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in vec2 fragAcross;
in vec2 fragScroll;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _TintColor;
out vec4 finalColor;
void main()
{
    // A white-hot core along the ribbon's middle inside a coloured glow; the scrolled
    // coordinate runs bright pulses along the bolt, so the scroll reads as current flowing.
    float across = abs(fragAcross.y * 2.0 - 1.0);
    float core = pow(1.0 - across, 6.0);
    float glow = pow(1.0 - across, 1.5);
    float pulse = 0.7 + 0.3 * sin(fragScroll.x * 60.0);
    vec3 colour = mix(_Color.rgb, vec3(1.0), core) * _TintColor.rgb;
    float strength = (core + glow * 1.3) * pulse * _TintColor.a;
    finalColor = texture(_MainTex, fragScroll) * vec4(colour, clamp(strength, 0.0, 1.0));
}
