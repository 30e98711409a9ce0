{
  "queue": 1990,
  "colorWrite": false,
  "depthWrite": false,
  "cull": "Off",
  "stencil": { "compare": "Always", "pass": "Replace", "ref": "_StencilValue" },
  "properties": [
    { "name": "_StencilValue", "kind": "Int", "default": 0 }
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
out vec4 finalColor;
void main()
{
    finalColor = vec4(0.0);
}
