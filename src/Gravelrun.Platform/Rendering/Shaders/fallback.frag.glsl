// Drawn in place of a shader that failed to compile: impossible to miss.
in vec2 fragTexCoord;
in vec4 fragColor;

out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0, 0.0, 1.0, 1.0);
}
