// Placeholder entry; the download server is built on this project.
return 0;
