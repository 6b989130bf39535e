#version 330

// The arms, one mesh a climber in world space (ArmDrawer), drawn flat as their outline seen
// from the eye. Each corner carries where it lies across the round surface (a unit offset from
// the bar's axis or the joint's centre, in the outline's plane) and the radius: arm.fs works
// out the round surface's normal and depth for every pixel from them. A software GL sets up
// every value carried across a face for each face: the colour and the radius, the same over
// an arm, are carried flat.

in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 fragPosition;
out vec3 fragAcross;
flat out float fragRadius;
flat out vec4 fragColor;

void main()
{
    fragPosition = vertexPosition;
    fragAcross = vertexNormal;
    fragRadius = vertexTexCoord.x;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
