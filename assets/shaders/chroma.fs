#version 330

// The sky's colour was shifted per vertex (chroma.vs); the gradient blends it. Nothing is
// sampled: a software GL would pay for reading raylib's blank texture at every pixel of the sky.

in vec4 fragColor;

uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = colDiffuse * fragColor;
}
