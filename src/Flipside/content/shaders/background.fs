// The backdrop's colour comes from its vertices (background.vs): the cheapest fill there is.
void main()
{
    finalColor = fragColor;
}
