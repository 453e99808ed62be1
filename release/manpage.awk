# Turns the game's --help into its manual page (troff, section 6), so the two never disagree:
#   seafloor --help | awk -v version=V -v date=YYYY-MM-DD -f release/manpage.awk > seafloor.6
# "Name:" lines start sections; "  term   text" lines are tagged paragraphs; deeper-indented
# lines carry on the text above; other lines are running text.
function esc(s) {
  gsub(/\\/, "\\e", s)
  gsub(/-/, "\\-", s)
  if (s ~ /^[.']/) s = "\\&" s
  return s
}
BEGIN {
  print ".TH SEAFLOOR 6 \"" date "\" \"Seafloor " version "\" \"Games\""
}
/^[A-Z][A-Za-z ]*:$/ {
  intext = 0
  section = substr($0, 1, length($0) - 1)
  if (section == "Description") { print ".SH NAME"; named = 0 }
  else if (section == "Usage") print ".SH SYNOPSIS"
  else print ".SH " toupper(section)
  next
}
/^$/ { intext = 0; next }
section == "Description" {
  line = $0; sub(/^ +/, "", line)
  if (!named) { sub(/^Seafloor: */, "", line); sub(/\.$/, "", line); print "seafloor \\- " esc(line); named = 1 }
  else print esc(line)
  next
}
section == "Usage" {
  line = $0; sub(/^ +/, "", line)
  split(line, words, " ")
  rest = substr(line, length(words[1]) + 2)
  print ".B " esc(words[1]); print esc(rest)
  next
}
/^    / { line = $0; sub(/^ +/, "", line); print esc(line); next }
/^  [^ ]+( [^ ]+)*  +[^ ]/ {
  line = $0; sub(/^ +/, "", line)
  at = match(line, /  +/)
  print ".TP 7"
  intext = 0
  print "\\fB" esc(substr(line, 1, at - 1)) "\\fR"
  print esc(substr(line, at + RLENGTH))
  next
}
{ line = $0; sub(/^ +/, "", line); if (!intext) print ".PP"; intext = 1; print esc(line) }
