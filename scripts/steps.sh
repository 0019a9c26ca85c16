# Shared by the set-up scripts: one line per step on standard error, a long step's output in a log.
#   step_line TEXT      the step's line; on a terminal it is rewritten in place until step_done
#   step_done TEXT      the step's last word on its line
#   step_log NAME       a fresh log file for a step's own output (kept and named only when the step fails)
_step_tty=0
[ -t 2 ] && _step_tty=1

step_line() {
  if [ "$_step_tty" = 1 ]; then printf '\r\033[K%s' "$1" >&2; fi
}

step_done() {
  if [ "$_step_tty" = 1 ]; then printf '\r\033[K%s\n' "$1" >&2; else printf '%s\n' "$1" >&2; fi
}

step_log() {
  mkdir -p "${TMPDIR:-/tmp}/orvane-setup"
  mktemp "${TMPDIR:-/tmp}/orvane-setup/$1.XXXXXX.log"
}
