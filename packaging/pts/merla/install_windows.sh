#!/bin/sh
# Unpacks the self-contained zip and writes the runner the suite calls with the chosen options.
unzip -o -q merla-@VERSION@-win-x64.zip || exit 1
rm -rf merla-app
mv merla-@VERSION@-win-x64 merla-app || exit 1
cat > merla <<'RUNNER'
#!/bin/sh
# One data folder for every run, beside the runner (a relative name: merla.exe reads no Unix path).
./merla-app/merla.exe bench --data-dir merla-data "$@" > "$LOG_FILE" 2>&1
echo $? > ~/test-exit-status
RUNNER
chmod +x merla
