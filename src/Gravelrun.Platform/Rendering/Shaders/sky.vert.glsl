// A triangle covering the viewport; the fragment stage reconstructs the view ray.
in vec3 vertexPosition;

out vec2 ndc;

void main()
{
    ndc = vertexPosition.xy;
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
