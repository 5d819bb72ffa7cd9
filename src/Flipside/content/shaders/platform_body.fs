// A track piece's glass: its colour comes from its vertices (platform_body.vs).
void main()
{
    finalColor = fragColor;
}
