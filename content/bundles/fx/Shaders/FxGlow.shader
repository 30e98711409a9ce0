{
  "queue": 3000,
  "blend": "Additive",
  "cull": "Off",
  "depthWrite": false,
  "properties": [
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] }
  ]
}
[vertex]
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
[fragment]
#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    // A round glow brightest at the middle of the face, faded by the vertex colour's alpha.
    float d = length(fragTexCoord * 2.0 - 1.0);
    float glow = clamp(1.0 - d, 0.0, 1.0);
    vec4 c = _Color * fragColor;
    finalColor = vec4(c.rgb, c.a * glow * glow);
}
