// A triangle covering the viewport at the far plane. The view ray is linear across the screen, so it is worked
// out here, per vertex, and only interpolated for each pixel.
in vec3 vertexPosition;

uniform mat4 invViewProj;

out vec3 ray;

void main()
{
    vec4 a = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
    vec4 b = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
    ray = b.xyz / b.w - a.xyz / a.w;
    // z = w: depth 1, so the depth test keeps the sky to the pixels nothing else covered.
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
