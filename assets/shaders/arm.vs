#version 330

// The arms, one mesh a climber in world space (ArmDrawer): the light is worked out per pixel
// (arm.fs) from the normal carried across each face, so a bar's few faces across still shade
// round, and a software GL sets up a few faces, not many.

in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    fragNormal = vertexNormal;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
