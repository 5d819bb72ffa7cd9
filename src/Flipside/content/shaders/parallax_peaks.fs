// The peaks' colour comes from their vertices (parallax_peaks.vs).
void main()
{
    finalColor = fragColor;
}
