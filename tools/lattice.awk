# Writes a level at the reader's limits: a 64 x 64 lattice in one piece, rows of "a + b = a+b" every
# fourth row, shifted four columns in the pattern 4, 0, 0, 4, and columns of five between numbers of
# neighbouring rows: the same board as the tests' BigLevels.Lattice, for tools/screenshots.sh.
#   awk -f tools/lattice.awk > lst_0
function put(r, c, kind, value, state) { K[r "," c] = kind; V[r "," c] = value; S[r "," c] = state }
function line(r, c, dr, dc,    k, out, key) {
  out = ""
  for (k = 0; k < 5; k++) { key = (r + k * dr) "," (c + k * dc); out = out (k ? "|" : "") key "," K[key] "," V[key] "," S[key] }
  return out
}
BEGIN {
  split("4 0 0 4", shift, " "); n = 0
  for (i = 0; i < 16; i++)
    for (c = shift[i % 4 + 1]; c + 4 <= 60; c += 8) {
      a = 1 + n % 40; b = 1 + (n * 7) % 19; n++
      put(4 * i, c, 0, a, 1); put(4 * i, c + 1, 1, 0, 0); put(4 * i, c + 2, 0, b, 0)
      put(4 * i, c + 3, 1, 4, 1); put(4 * i, c + 4, 0, a + b, 0)
      slot[4 * i "," c] = "a"
    }
  for (band = 0; band < 15; band++)
    for (c = band % 2 ? 2 : 0; c <= 60; c += 4) {
      top = 4 * band "," c; bottom = (4 * band + 4) "," c
      if (K[top] == "0" && K[bottom] == "0") {
        d = V[bottom] - V[top]
        put(4 * band + 1, c, 1, d >= 0 ? 0 : 1, 0); put(4 * band + 2, c, 0, d >= 0 ? d : -d, 0); put(4 * band + 3, c, 1, 4, 1)
        slot[4 * band "," c] = slot[4 * band "," c] "d"
      }
    }
  print "64,64"
  for (r = 0; r < 64; r++)
    for (c = 0; c < 64; c++) {
      s = slot[r "," c]
      if (index(s, "a")) print line(r, c, 0, 1)
      if (index(s, "d")) print line(r, c, 1, 0)
    }
}
