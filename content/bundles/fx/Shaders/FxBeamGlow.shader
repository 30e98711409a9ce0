{
  "queue": 3000,
  "blend": "Additive",
  "cull": "Off",
  "depthWrite": false,
  "properties": [
    { "name": "_Color", "kind": "Color", "default": [1, 0.3, 0.2, 1] }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main()
{
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
uniform vec4 _Color;
uniform vec4 _Time;
out vec4 finalColor;
void main()
{
    // A steady beam that throbs a little.
    float throb = 0.75 + 0.25 * sin(_Time.y * 8.0);
    finalColor = vec4(_Color.rgb, _Color.a * throb);
}
