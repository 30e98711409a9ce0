{
  "queue": 3000,
  "blend": "Alpha",
  "properties": [
    { "name": "_Color", "kind": "Color", "default": [1, 1, 1, 1] }
  ]
}
[vertex]
#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
out float fragShade;
void main()
{
    // A little shading from above keeps the segments readable as solid pieces.
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    fragShade = 0.75 + 0.25 * max(n.y, 0.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
[fragment]
#version 330
in float fragShade;
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    finalColor = vec4(_Color.rgb * fragShade, _Color.a);
}
