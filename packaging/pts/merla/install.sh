#!/bin/sh
# Unpacks the self-contained archive and writes the runner the suite calls with the chosen options.
tar -xzf merla-@VERSION@-linux-x64.tar.gz || exit 1
rm -rf merla-app
mv merla-@VERSION@-linux-x64 merla-app || exit 1
cat > merla <<'RUNNER'
#!/bin/sh
# One data folder for every run: generated textures are kept, so later runs load faster.
./merla-app/merla bench --data-dir "$HOME/merla-data" "$@" > "$LOG_FILE" 2>&1
echo $? > ~/test-exit-status
RUNNER
chmod +x merla
