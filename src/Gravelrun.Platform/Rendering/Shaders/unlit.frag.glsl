in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
#ifdef NO_MAIN_TEXTURE
    finalColor = colDiffuse * fragColor;
#else
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#endif
}
